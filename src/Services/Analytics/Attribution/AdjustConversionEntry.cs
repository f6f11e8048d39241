/*
 * Sends configured keys to the attribution SDK as events. AdjustConversionEventsBehaviour picks an
 * entry by threshold or by name and calls its Trigger, which takes the key from GetKey. Trigger
 * does not check the threshold or name again, so the caller decides when an event is due.
 */
using Korvessa.Services;
using Korvessa.Engine;

namespace Velgor.AdjustBridge;

/// <summary>An SDK event sent when a counter reaches its threshold.</summary>
public sealed class AdjustConversionEntry
{
    public int Threshold;
    public string? iOSKey;
    public string? AndroidKey;
    public string? ChinaKey;

    public string? GetKey() => AndroidKey;

    public void Trigger(bool debug, string context)
    {
        var key = GetKey();
        // A null or empty key ends here without a log line, so an entry may be listed with its key
        // left blank.
        if (string.IsNullOrEmpty(key)) return;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Send event ${0} with threshold {1} with key ${2}", context, Threshold, key));
        AttributionSdk.TrackEvent(new AttributionEvent(key));
    }
}

/// <summary>An SDK event sent by name.</summary>
public sealed class AdjustCustomEvent
{
    public string? Name;
    public string? iOSKey;
    public string? AndroidKey;
    public string? ChinaKey;

    public string? GetKey() => AndroidKey;

    public void Trigger(bool debug)
    {
        var key = GetKey();
        if (string.IsNullOrEmpty(key)) return;
        Log.Info("Send custom event " + Name + " with key $" + key);
        AttributionSdk.TrackEvent(new AttributionEvent(key));
    }
}
