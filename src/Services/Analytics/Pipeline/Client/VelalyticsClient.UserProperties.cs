/*
 * Keeps the user properties and publishes them as one full snapshot whenever a value changes.
 * PropertyStep stores the new text, builds the body into _pendingUserProperties and starts
 * PublishUserProperties, which takes that body, sends it and puts it back on failure. Init also
 * leaves a first body pending, and SendBatch starts a publish after a delivered event batch if one
 * waits. _lockUserProp guards the pending body, which must be built after _userProps is updated.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velgor.Analytics;
using Velgor.Extensions;

namespace Velgor.Services.Analytics;

public sealed partial class VelalyticsClient
{
    /// <summary>The user-property body waiting to be published, or null.</summary>
    public string? PendingUserProperties
    {
        get { lock (_lockUserProp) return _pendingUserProperties; }
    }

    /// <summary>
    /// Returns the live dictionary rather than a copy, so later property changes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, string> UserProperties => _userProps;

    private void PropertyStep(AnalyticsObject item)
    {
        // A null value is ignored, so it cannot clear a property stored earlier.
        if (string.IsNullOrEmpty(item.Key) || item.PropertyValue is null) return;
        var name = Keys.USER_PROP_RESERVED_KEYS.Contains(item.Key) ? "custom_" + item.Key : item.Key;
        var text = item.PropertyValue.ToStringInvariantCulture() ?? "";
        // Values are compared as text: setting 5 twice stores "5" once, and the second call
        // neither saves nor publishes.
        if (_userProps.TryGetValue(name, out var stored) && stored == text) return;
        _userProps[name] = text;
        _dataCacheLocal.SetDictionary(UserPropsKey, _userProps);
        lock (_lockUserProp) _pendingUserProperties = BuildUserPropertiesBody();
        PublishUserProperties().HandleBackgroundException();
    }

    private async Task PublishUserProperties()
    {
        FetchLocation();
        string body;
        // Taking the body and clearing the field under one lock keeps two overlapping publishes
        // from sending the same snapshot.
        lock (_lockUserProp)
        {
            if (_pendingUserProperties is null) return;
            body = _pendingUserProperties;
            _pendingUserProperties = null;
        }

        var published = await Publish(_publishUserPropUrl, body).ConfigureAwait(true);
        if (published)
        {
            // A successful publish shows that requests get through, so failed event batches are
            // tried again now.
            _eventBatchManager?.ProcessFailedBatchesQueue();
            return;
        }

        // A snapshot built during the await is newer and complete, so the failed body goes back
        // only if the field is still null.
        lock (_lockUserProp) _pendingUserProperties ??= body;
    }

    /// <summary>{"messages": [snapshot]}: the device and install data, then every stored property.</summary>
    private string BuildUserPropertiesBody()
    {
        var sessions = _services.Sessions;
        var appId = _services.ApplicationId;
        var store = _dataCache;
        var attributes = new Dictionary<string, object?>(48)
        {
            ["user_id"] = _services.UserId(),
            ["app_slug"] = appId?.AppSlug,
            ["entity_id"] = appId?.EntityId,
            ["platform"] = Platform,
            ["idfa"] = store?.idfa,
            ["country"] = store?.country,
            ["country_code"] = store?.countryCode,
            ["continent"] = store?.continent,
            ["region"] = store?.region,
            ["city"] = store?.city,
            ["nb_sessions"] = sessions?.SessionNumber,
            ["total_play_time"] = sessions?.GetTotalPlayTime(),
            ["last_session_date"] = sessions is null ? null : sessions.SessionStartDate.ToString("s", CultureInfo.InvariantCulture) + "Z",
            ["install_date"] = store?.installDate,
            ["app_version"] = appId?.Version,
            ["install_version"] = store?.installVersion,
            ["install_build"] = store?.installBuild,
            ["client_ts"] = _services.Clock.GetUtcNow().ToUnixTimeMilliseconds(),
            ["device_model"] = _services.DeviceModel(),
            ["os_version"] = _services.OperatingSystem(),
            ["analytics_center_version"] = AnalyticsCenterVersion.Version,
            ["velalytics_version"] = VelalyticsProviderVersion.Version,
        };
        // Stored properties come last and would replace a built-in value of the same name;
        // PropertyStep prefixes reserved keys with "custom_" to keep them apart.
        foreach (var (name, text) in _userProps)
        {
            if (text is not null) attributes[name] = text;
        }

        var buffer = new ArrayBufferWriter<byte>(2048);
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("messages");
            writer.WriteStartObject();
            writer.WriteStartObject("attributes");
            foreach (var (key, value) in attributes)
            {
                if (value is null) continue;
                // Numbers go out as text too: a session number of 3 becomes "3".
                writer.WriteString(key, value.ToStringInvariantCulture());
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
