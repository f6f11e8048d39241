/*
 * Carries purchases and ad revenue to the attribution SDK by two separate paths. Init configures
 * and starts the SDK, then leaves a background task to unlock the inherited queue once the SDK
 * reports itself enabled. BridgeProcessor turns a transaction into a revenue event and gives the
 * item back to its pool. Ad revenue does not pass through the queue: the mediation callbacks call
 * TrackApplovinPrint directly. When no settings can be loaded, Init returns before any of this is
 * set up.
 */
using Korvessa.Services;
using System.Globalization;
using System.Text.Json;
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.Extensions;
using Velgor.Identifier;
using Velgor.ServicesManagerNS;

namespace Velgor.AdjustBridge;

/// <summary>
/// The provider "Adjust": starts the attribution SDK with the player's ids, reports purchases as
/// revenue events and every ad impression's revenue as an ad-revenue record.
/// </summary>
public sealed class AdjustProvider : AnalyticsProvider, IAnalyticsTransactionEmitter
{
    public const string ProviderName = "Adjust";
    public const string UserIdParameter = "user_id_concat";
    public const string AdRevenueSource = "applovin_max_sdk";

    private IdentityManager? _identityManager;
    private string _adjustIapEventToken = "";

    public override bool IsReady => AttributionSdk.IsEnabled();
    public override string Name => ProviderName;
    public override bool CanRunOnPlatform => true;

    /// <summary>The identity service; fetched without the status check on first use unless given.</summary>
    public IdentityManager? Identity
    {
        get => _identityManager ??= ServicesManager.Instance?.GetService<IdentityManager>(true);
        set => _identityManager = value;
    }

    /// <summary>The settings; the asset unless a test gives them.</summary>
    public AdjustAnalyticsConfig? Settings { get; set; }

    /// <summary>Whose revenue callbacks are followed; the program's mediation SDK unless given.</summary>
    public MediationSdk? Mediation { get; set; }

    /// <summary>
    /// Ends after the queue is unlocked. It is already complete before Init, so awaiting it tells
    /// something only afterwards.
    /// </summary>
    public Task QueueOpened { get; private set; } = Task.CompletedTask;

    public override void Init(AnalyticsConfigTemplate? config)
    {
        var settings = Settings ?? LoadSettings();
        if (settings is null) return;
        configuration = settings;
        var host = new SceneObject("AdjustSdk");
        // The SDK is started explicitly further down, once its config and the session parameter
        // are in place.
        host.AddComponent<AttributionSdkComponent>().StartManually = true;
        EngineObject.DontDestroyOnLoad(host);
        // Kept for CompleteSendingTransaction, which puts it on each purchase event.
        _adjustIapEventToken = settings.AdjustIAPEventTokenAndroid ?? "";
        var sdkConfig = new AttributionConfig(settings.AdjustAppTokenAndroid ?? "",
            settings.ForProduction ? AttributionEnvironment.Production : AttributionEnvironment.Sandbox)
        {
            LogLevel = AttributionLogLevel.Verbose,
            SendInBackground = true,
            EventBuffering = true,
            LaunchDeferredDeeplink = true,
        };
        var identity = Identity;
        var deviceId = identity?.DeviceIdentifier;
        // Joins user id and device id with a bar that stays when a part is missing: "u1|d1",
        // "u1|", or "|" with neither. It is added before Start so that it is in place when the SDK
        // begins.
        AttributionSdk.AddSessionCallbackParameter(UserIdParameter,
            (identity?.UserId ?? "") + "|" + (string.IsNullOrEmpty(deviceId) ? "" : deviceId));
        AttributionSdk.Start(sdkConfig);
        // Started but not awaited, so Init returns while the SDK may still be coming up.
        QueueOpened = TriggerQueue();
        QueueOpened.HandleBackgroundException();
        var mediation = Mediation ?? MediationSdk.Current;
        // One static handler serves all three ad formats, as it needs no state of this provider.
        mediation.Interstitial.OnAdRevenuePaidEvent += TrackApplovinPrint;
        mediation.Rewarded.OnAdRevenuePaidEvent += TrackApplovinPrint;
        mediation.Banner.OnAdRevenuePaidEvent += TrackApplovinPrint;
    }

    public override void SetUserConsent(bool consent)
    {
    }

    /// <summary>
    /// Items of other types are not sent. The item returns to the pool even when sending throws, so
    /// a caller must not use it afterwards.
    /// </summary>
    public override void BridgeProcessor(AnalyticsObject item)
    {
        try
        {
            if (item.Type == AnalyticsItemType.TRANSACTION) CompleteSendingTransaction(item);
        }
        finally
        {
            item.ReturnToPool();
        }
    }

    public static void TrackApplovinPrint(string adUnit, AdInfo adInfo)
    {
        var record = new AttributionAdRevenue(AdRevenueSource)
        {
            Network = adInfo.NetworkName,
            AdUnit = adInfo.AdUnitId,
            Placement = "",
        };
        // The currency is fixed here, so the revenue figure is passed on without conversion.
        record.SetRevenue(adInfo.Revenue, "USD");
        AttributionSdk.TrackAdRevenue(record);
    }

    private async Task TriggerQueue()
    {
        // Checking first avoids the wait when the SDK is already enabled. ConfigureAwait(true)
        // resumes on the captured context, if there is one, so the unlock runs there.
        if (!AttributionSdk.IsEnabled())
            await TasksExtensions.WaitUntil(AttributionSdk.IsEnabled, 1000).ConfigureAwait(true);
        _queueManager.UnlockQueue();
    }

    /// <summary>
    /// The price must be boxed as a double and the quantity as an int: unboxing a float or long
    /// throws InvalidCastException. Price, quantity, product and currency keys must all exist, or
    /// the lookup throws. A price outside decimal's range throws OverflowException, and nothing is
    /// sent.
    /// </summary>
    private void CompleteSendingTransaction(AnalyticsObject transaction)
    {
        var parameters = transaction.Parameters ?? throw new KeyNotFoundException("The transaction has no parameters.");
        var sdkEvent = new AttributionEvent(_adjustIapEventToken);
        var unitPrice = (double)parameters[EventParametersKeys.U_PRICE]!;
        var quantity = (int)parameters[EventParametersKeys.QTY]!;
        // The transaction id is optional: when absent, null or empty, the event goes without one.
        // When present it is set both as the event's own id and as a callback parameter.
        if (parameters.TryGetValue("iap_transaction_id", out var id) && id?.ToStringInvariantCulture() is { Length: > 0 } transactionId)
        {
            sdkEvent.TransactionId = transactionId;
            sdkEvent.AddCallbackParameter("iap_transaction_id", transactionId);
        }

        sdkEvent.AddCallbackParameter("product_id", parameters[EventParametersKeys.PROD_ID].ToStringInvariantCulture() ?? "");
        sdkEvent.AddCallbackParameter("quantity", quantity.ToString(CultureInfo.InvariantCulture));
        // This is the price of one piece, while the revenue below covers the whole quantity: 0.99
        // with quantity 3 gives "0.99" here and 2.97 there. The invariant culture keeps the
        // decimal point on devices that use a comma.
        sdkEvent.AddCallbackParameter("unit_price", unitPrice.ToString("G", CultureInfo.InvariantCulture));
        // Through decimal: 0.99 × 3 is 2.97, not 2.9699999999999998.
        var revenue = (double)((decimal)unitPrice * quantity);
        sdkEvent.SetRevenue(revenue, parameters[EventParametersKeys.CURR_CODE].ToStringInvariantCulture());
        AttributionSdk.TrackEvent(sdkEvent);
    }

    private AdjustAnalyticsConfig? LoadSettings()
    {
        // Only the listed failures become null; any other exception leaves Init.
        try
        {
            return Resources.Load<AdjustAnalyticsConfig>(AdjustAnalyticsConfig.ResourcePath);
        }
        catch (Exception e) when (e is ResourceNotFoundException or JsonException or InvalidDataException)
        {
            // Without its settings the SDK is not started; transactions wait in the queue.
            LogError($"Resource \"{AdjustAnalyticsConfig.ResourcePath}\" could not be loaded: {e.Message}");
            return null;
        }
    }
}
