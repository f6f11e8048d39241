/*
 * Offers conversion values to the platform bridge and keeps what the bridge answers. Init must
 * come first, as it makes the bridge and restores the stored value. DirectSetConversionValue does
 * the guarded update; SetConversionValue calls it and then sends an analytics event. A
 * ConversionValueController calls the direct form while it is being constructed, and its version
 * goes into the event.
 */
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.Attribution.ConversionValue;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.Attribution;

/// <summary>
/// Keeps the attribution conversion value: a small integer that only grows, handed to the
/// platform bridge, stored and reported through the analytics hub.
/// </summary>
public class AttributionManager : IService
{
    public const string conversionValueCacheKey = "CONVERSION_VALUE_LAST_VALUE";
    public const string formulaNaming = "decision tree";
    public const string UpdateEvent = "conversion value update";

    /// <summary>
    /// -1 stands for no value yet, so 0 is the lowest whole number that passes the guard.
    /// </summary>
    private int _conversionValue = -1;
    private INativeAttribution? _nativeAttribution;
    private ConversionValueController? _conversionValueController;
    private DataCacheLocal? _dataCacheLocal;
    private AnalyticsCenter? _analyticsCenter;

    /// <summary>The platform bridge made by Init; the editor bridge unless a test gives one.</summary>
    public Func<INativeAttribution> BridgeFactory { get; set; } = static () => new EditorAttribution();

    public DataCacheLocal? DataCache
    {
        // A locator that answers null is asked again on the next read, because only a found
        // service is kept.
        get => _dataCacheLocal ??= ServicesManager.Instance?.GetService<DataCacheLocal>();
        set => _dataCacheLocal = value;
    }

    public AnalyticsCenter? Analytics
    {
        get => _analyticsCenter ??= ServicesManager.Instance?.GetService<AnalyticsCenter>();
        set => _analyticsCenter = value;
    }

    public ConversionValueController? Controller
    {
        get => _conversionValueController;
        set => _conversionValueController = value;
    }

    public virtual ServiceStatus Init()
    {
        // Made outside the try: an exception from the factory reaches the caller, while one from
        // the bridge's own Init is logged and SUCCESS is still returned.
        _nativeAttribution = BridgeFactory();
        try
        {
            if (_nativeAttribution.IsAffected)
            {
                _conversionValue = DataCache?.GetInt(conversionValueCacheKey, -1) ?? -1;
                _nativeAttribution.Init();
            }
        }
        catch (Exception e)
        {
            Log.Error("[AttributionManager] " + e);
        }

        return ServiceStatus.SUCCESS;
    }

    public virtual void ResetService()
    {
    }

    public int GetConversionValue() => _conversionValue;

    /// <summary>
    /// The event goes out even when the value was refused, and it carries the value held: with 5
    /// held, a call with 3 reports 5.
    /// </summary>
    public void SetConversionValue(int value)
    {
        DirectSetConversionValue(value);
        var version = _conversionValueController?.Version;
        Analytics?.SendEvent(UpdateEvent, 1, new Dictionary<string, object?>
        {
            ["conversion value"] = _conversionValue,
            ["formula"] = formulaNaming,
            ["version"] = string.IsNullOrEmpty(version) ? "N/D" : version,
        }, null);
    }

    public void DirectSetConversionValue(int value)
    {
        // Calls before Init, on an unaffected bridge, or with a value not above the current one
        // are ignored.
        if (_nativeAttribution is not { IsAffected: true } bridge || _conversionValue >= value) return;
        var applied = bridge.SetConversionValue(value);
        // Nothing is stored when the bridge's answer changes nothing. EditorAttribution answers
        // -1, so a first request of 0 ends here.
        if (applied == _conversionValue) return;
        _conversionValue = applied;
        // The bridge's answer counts, not the request: if 10 is asked and 7 taken, 7 is stored and
        // the warning names 10.
        if (applied != value) Log.Warning($"ConversionValue: \"{value}\" was trying to be sent to Apple.");
        DataCache?.SetInt(conversionValueCacheKey, _conversionValue);
        Analytics?.SetUserProperty("conversion value", _conversionValue);
        Analytics?.SetUserProperty("conv value version", formulaNaming);
    }
}
