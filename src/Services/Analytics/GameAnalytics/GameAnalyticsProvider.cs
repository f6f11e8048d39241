/*
 * Forwards analytics items to the GameAnalytics SDK. Init creates a lasting scene object with the
 * SDK's components, starts the SDK and only then unlocks the queue, so no queued item reaches an
 * SDK that has not started. BridgeProcessor then picks the SDK call by item type and gives the
 * item back to its pool.
 */
using Korvessa.Services;
using System.Globalization;
using Korvessa.Engine;

namespace Velgor.Analytics;

/// <summary>
/// The provider "GameAnalytics": events become the SDK's design events, transactions its store
/// purchase events; the analytics consent switches the SDK's event submission.
/// </summary>
public sealed class GameAnalyticsProvider : AnalyticsProvider, IAnalyticsEventEmitter, IAnalyticsTransactionEmitter
{
    public const string ProviderName = "GameAnalytics";

    public override bool IsReady => true;
    public override string Name => ProviderName;
    public override bool CanRunOnPlatform => true;

    public override void Init(AnalyticsConfigTemplate? config)
    {
        if (config is null)
        {
            // Without settings the SDK is never started; items stay queued.
            WarningAboutNullConfig();
            return;
        }

        configuration = config;
        var host = new SceneObject(ProviderName);
        host.AddComponent<GameAnalyticsBehaviour>();
        host.AddComponent<GameAnalyticsSpecialEvents>();
        EngineObject.DontDestroyOnLoad(host);
        GameAnalyticsSdk.Initialize();
        _queueManager.UnlockQueue();
    }

    public override void SetUserConsent(bool consent) => GameAnalyticsSdk.SetEnabledEventSubmission(consent);

    public override void BridgeProcessor(AnalyticsObject item)
    {
        try
        {
            // A user property matches no case, so it is sent nowhere and only goes back to the
            // pool.
            switch (item.Type)
            {
                case AnalyticsItemType.TRANSACTION:
                    CompleteSendingTransaction(item);
                    break;
                case AnalyticsItemType.EVENT:
                    CompleteSendingEvent(item);
                    break;
            }
        }
        finally
        {
            // Runs even when sending throws, for example on a missing transaction key, so the
            // pooled item is not lost; callers must not use the item after this method.
            item.ReturnToPool();
        }
    }

    /// <summary>
    /// Only the key and the value go to the SDK; the event's parameters are not sent.
    /// </summary>
    private static void CompleteSendingEvent(AnalyticsObject item) =>
        GameAnalyticsSdk.NewDesignEvent(item.Key ?? string.Empty, item.EventValue);

    private static void CompleteSendingTransaction(AnalyticsObject item)
    {
        // Every key read below must be present, or the indexer throws KeyNotFoundException. Text
        // values may be null, but the unit price must be a boxed double: unboxing a float or
        // decimal as double throws InvalidCastException.
        var parameters = item.Parameters ?? throw new KeyNotFoundException("The transaction has no parameters.");
        var cartType = Text(parameters[EventParametersKeys.LOCATION]);
        var receipt = Text(parameters["receipt"]);
        var signature = Text(parameters["signature"]);
        var currency = Text(parameters[EventParametersKeys.CURR_CODE]);
        var itemId = Text(parameters[EventParametersKeys.PROD_ID]);
        // Whole cents truncated toward zero, through decimal so that 19.99 gives 1999 and not 1998.
        var amount = (int)decimal.Truncate((decimal)(double)parameters[EventParametersKeys.U_PRICE]! * 100m);
        GameAnalyticsSdk.NewBusinessEventGooglePlay(currency, amount, "IAP", itemId, cartType, receipt, signature);
    }

    /// <summary>
    /// The invariant culture keeps numbers the same on every device, such as 1.5 and not 1,5.
    /// </summary>
    private static string? Text(object? value) => value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
}
