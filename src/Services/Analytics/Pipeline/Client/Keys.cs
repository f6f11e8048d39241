/*
 * Lists the reserved attribute names separately for events and for user properties, because the
 * two sets only partly overlap.
 */
namespace Velgor.Services.Analytics;

/// <summary>The pipeline's attribute names that a caller's parameter must not take.</summary>
public static class Keys
{
    /// <summary>
    /// Names such as "user_id" and "batch_id" stand in both lists, so a change to a shared name
    /// belongs in both.
    /// </summary>
    public static readonly IReadOnlyList<string> EVENT_RESERVED_KEYS =
    [
        "name", "value", "app_slug", "entity_id", "platform", "user_id", "idfa", "session_id", "session_number",
        "app_version", "ab_test_name", "ab_group_name", "velgor_device_id", "batch_id", "app_build",
        "analytics_center_version", "velalytics_version", "batch_retries", "queue_retries",
    ];

    /// <summary>
    /// Location names such as "country" are reserved only here, while "name" and "value" are
    /// reserved only for events.
    /// </summary>
    public static readonly IReadOnlyList<string> USER_PROP_RESERVED_KEYS =
    [
        "user_id", "idfa", "idfv", "app_slug", "entity_id", "platform", "country", "country_code", "continent",
        "region", "city", "nb_sessions", "total_play_time", "last_session_date", "install_date", "install_version",
        "install_build", "client_ts", "device_model", "app_version", "batch_id", "os_version", "app_build",
        "analytics_center_version", "velalytics_version",
    ];
}
