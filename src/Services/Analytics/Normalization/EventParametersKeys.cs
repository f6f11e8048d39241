/*
 * Names the parameter keys that analytics events and transactions share, and groups those that
 * callers may not use freely. The reserved lists are in the form StringHarmonization expects: a
 * parameter whose key matches one exactly is moved under a prefix, so "level" becomes
 * "custom_level". Changing a constant's text changes what is sent and which keys are moved aside.
 */
namespace Velgor.Analytics;

public static class EventParametersKeys
{
    public const string SESSION_START = "session_start";
    public const string MENU = "menu";
    public const string LEVEL = "level";
    public const string MODE = "mode";
    // Spelled with one r: stored counters and downstream reports use this key.
    public const string EVENT_OCC = "occurence";
    public const string DEVICE_ID = "velgor_device_id";
    public const string ID = "id";
    public const string DATE = "date";
    public const string CLIENT_TIMESTAMP = "client_ts";
    public const string SESSION_PLAY_TIME = "session_play_time";
    public const string TOTAL_PLAY_TIME = "total_play_time";
    public const string TRANSACTION_EVENT_NAME = "purchase";
    public const string PROD_ID = "product_id";
    public const string CURR_CODE = "currency_code";
    public const string QTY = "quantity";
    public const string U_PRICE = "unit_price";
    public const string FUNNEL_ID = "purchase_funnel_id";
    public const string IAP_REVENUE = "iap_total";
    public const string LOCATION = "location";

    public static readonly IReadOnlyList<string> EVENT_RESERVED_KEYS =
    [
        MENU, LEVEL, MODE, EVENT_OCC, DEVICE_ID, ID, DATE, CLIENT_TIMESTAMP, SESSION_PLAY_TIME, TOTAL_PLAY_TIME,
    ];

    /// <summary>
    /// Also the list of required keys in IsCompleteTransaction, so a key added here becomes
    /// mandatory for a complete transaction.
    /// </summary>
    public static readonly IReadOnlyList<string> TRANSACTION_RESERVED_KEYS =
    [
        PROD_ID, CURR_CODE, QTY, U_PRICE, FUNNEL_ID,
    ];

    /// <summary>A transaction is complete when its parameters hold every transaction key.</summary>
    public static bool IsCompleteTransaction(IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null) return false;
        foreach (var key in TRANSACTION_RESERVED_KEYS)
        {
            // Only presence counts: a key stored with a null value passes, while a dictionary with
            // four of the five keys fails.
            if (!parameters.ContainsKey(key)) return false;
        }

        return true;
    }
}
