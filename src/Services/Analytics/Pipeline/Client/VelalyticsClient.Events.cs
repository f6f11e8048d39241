using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.BatchProcessor;
using Velgor.Extensions;

namespace Velgor.Services.Analytics;

public sealed partial class VelalyticsClient
{
    private readonly List<string> _nullKeys = new(8);
    private readonly ArrayBufferWriter<byte> _messageBuffer = new(2048);
    private Utf8JsonWriter? _messageWriter;
    private object? _sessionNumberBox;
    private object? _valueBox;

    private void EventStep(AnalyticsObject item)
    {
        var attributes = DictPool.GetOne();
        try
        {
            if (item.Parameters is { } parameters)
            {
                foreach (var (key, value) in parameters) attributes[key] = value;
            }

            StringHarmonization.RenameForbiddenKeysFor(item.Key, attributes, Keys.EVENT_RESERVED_KEYS, LogEmitterId);
            var sessions = _services.Sessions;
            var appId = _services.ApplicationId;
            attributes["ab_test_name"] = _dataCache?.abTestName;
            attributes["ab_group_name"] = _dataCache?.abGroupName;
            attributes["platform"] = Platform;
            attributes["app_slug"] = appId?.AppSlug;
            attributes["entity_id"] = appId?.EntityId;
            attributes["user_id"] = _services.UserId();
            attributes["idfa"] = _dataCache?.idfa;
            attributes["velgor_device_id"] = _services.DeviceId();
            attributes["session_id"] = sessions?.SessionId;
            attributes["session_number"] = sessions is null ? null : BoxReuse.Int(ref _sessionNumberBox, sessions.SessionNumber);
            attributes["app_version"] = appId?.Version;
            attributes["app_build"] = appId?.BuildNumber;
            attributes["analytics_center_version"] = AnalyticsCenterVersion.Version;
            attributes["velalytics_version"] = VelalyticsProviderVersion.Version;
            RemoveNulls(attributes);
            attributes["name"] = item.Key;
            attributes["value"] = BoxReuse.Float(ref _valueBox, item.EventValue);
            _eventBatchManager?.AddToBatch(BuildMessage(attributes));
        }
        finally
        {
            DictPool.ReturnOne(attributes);
        }
    }

    /// <summary>A purchase goes out as the event "succeed purchase" with its amounts in hundredths.</summary>
    private void TransactionStep(AnalyticsObject transaction)
    {
        var date = _services.Clock.GetUtcNow();
        var purchase = AnalyticsObject.GetOneAsEvent(SucceedPurchaseEvent, 0, transaction.Providers ?? [], transaction.Parameters, date);
        try
        {
            var parameters = purchase.Parameters!;
            parameters[EventParametersKeys.U_PRICE] = Hundredths((double)parameters[EventParametersKeys.U_PRICE]!);
            parameters[EventParametersKeys.IAP_REVENUE] = Hundredths((double)parameters[EventParametersKeys.IAP_REVENUE]!);
            EventStep(purchase);
        }
        finally
        {
            purchase.ReturnToPool();
        }
    }

    /// <summary>Whole hundredths through decimal, so 19.99 gives 1999 and not the 1998 of binary rounding.</summary>
    public static int Hundredths(double amount) => (int)decimal.Truncate((decimal)amount * 100m);

    private void RemoveNulls(Dictionary<string, object?> attributes)
    {
        _nullKeys.Clear();
        foreach (var (key, value) in attributes)
        {
            if (value is null) _nullKeys.Add(key);
        }

        foreach (var key in _nullKeys) attributes.Remove(key);
    }

    /// <summary>{"attributes": {key: invariant text, ...}}; null values are left out.</summary>
    private string BuildMessage(Dictionary<string, object?> attributes)
    {
        _messageBuffer.ResetWrittenCount();
        var writer = _messageWriter ??= new Utf8JsonWriter(_messageBuffer);
        writer.Reset(_messageBuffer);
        writer.WriteStartObject();
        writer.WriteStartObject("attributes");
        Span<char> number = stackalloc char[64];
        foreach (var (key, value) in attributes)
        {
            if (value is null) continue;
            // Numbers are written from the stack: the same invariant text, without a string each.
            if (value is IFormattable and ISpanFormattable formattable && formattable.TryFormat(number, out var length, default, CultureInfo.InvariantCulture))
                writer.WriteString(key, number[..length]);
            else writer.WriteString(key, value.ToStringInvariantCulture());
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(_messageBuffer.WrittenSpan);
    }

    private async Task<BATCH_RESPONSE> SendBatch(Batch<string> batch)
    {
        var body = BuildEventsBody(batch, out var messages);
        if (messages == 0) return BATCH_RESPONSE.FAILURE;
        var published = await Publish(_publishEventUrl, body).ConfigureAwait(true);
        if (!published) return BATCH_RESPONSE.RETRY;
        bool pending;
        lock (_lockUserProp) pending = _pendingUserProperties is not null;
        if (pending) PublishUserProperties().HandleBackgroundException();
        return BATCH_RESPONSE.SUCCESS;
    }

    /// <summary>{"messages": [...]} with the batch's id and retry counts in every message.</summary>
    internal static string BuildEventsBody(Batch<string> batch, out int messages)
    {
        var batchFields = string.Create(CultureInfo.InvariantCulture,
            $",\"batch_id\":\"{batch.ID}\",\"batch_retries\":\"{batch.OwnRetriesCount}\",\"queue_retries\":\"{batch.QueueRetriesCount}\"}}}}");
        var body = new StringBuilder(batch.Count * (batch.Count > 0 ? batch.Items[0].Length + batchFields.Length + 1 : 0) + 16);
        body.Append("{\"messages\":[");
        messages = 0;
        foreach (var item in batch.Items)
        {
            var start = body.Length;
            if (messages > 0) body.Append(',');
            if (AppendMessage(body, item, batch, batchFields)) messages++;
            else body.Length = start;
        }

        return body.Append("]}").ToString();
    }

    /// <summary>
    /// The messages this client wrote end with the attributes object: the batch fields are put in
    /// before its end. Anything else (older data, damage) is parsed and rewritten, or skipped.
    /// </summary>
    private static bool AppendMessage(StringBuilder body, string item, Batch<string> batch, string batchFields)
    {
        if (item.StartsWith("{\"attributes\":{", StringComparison.Ordinal) && item.EndsWith("}}", StringComparison.Ordinal)
            && !item.Contains("\"batch_", StringComparison.Ordinal) && item.Length > 17)
        {
            body.Append(item, 0, item.Length - 2);
            // An empty attributes object takes no leading comma.
            if (item.Length == 17) body.Append(batchFields, 1, batchFields.Length - 1);
            else body.Append(batchFields);
            return true;
        }

        var buffer = new ArrayBufferWriter<byte>(item.Length + 128);
        bool written;
        using (var writer = new Utf8JsonWriter(buffer)) written = WriteMessage(writer, item, batch);
        if (written) body.Append(Encoding.UTF8.GetString(buffer.WrittenSpan));
        return written;
    }

    private static bool WriteMessage(Utf8JsonWriter writer, string item, Batch<string> batch)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(item);
        }
        catch (JsonException e)
        {
            // A damaged stored message must not hold back the rest of its batch.
            Log.Error($"[GoogleVelalyticsProvider] A stored message of batch {batch.ID} is not JSON and is skipped: {e.Message}");
            return false;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("attributes", out var attributes)
                || attributes.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[GoogleVelalyticsProvider] A stored message of batch {batch.ID} has no attributes and is skipped.");
                return false;
            }

            writer.WriteStartObject();
            writer.WriteStartObject("attributes");
            foreach (var attribute in attributes.EnumerateObject())
            {
                if (attribute.NameEquals("batch_id") || attribute.NameEquals("batch_retries") || attribute.NameEquals("queue_retries")) continue;
                attribute.WriteTo(writer);
            }

            writer.WriteString("batch_id", batch.ID);
            writer.WriteString("batch_retries", batch.OwnRetriesCount.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("queue_retries", batch.QueueRetriesCount.ToString(CultureInfo.InvariantCulture));
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return true;
    }
}
