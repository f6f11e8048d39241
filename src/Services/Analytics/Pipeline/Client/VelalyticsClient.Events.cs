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
    // Request bodies are built here, under its lock, and copied into a rented array for the publish.
    private readonly ArrayBufferWriter<byte> _bodyBuffer = new(64 * 1024);
    private Utf8JsonWriter? _messageWriter;
    // The arrays of delivered messages come back here for the next ones.
    private readonly MessageArrays _messageArrays = new(4 * ItemsPerBatch);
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

    /// <summary>
    /// {"attributes": {key: invariant text, ...}} as UTF-8; null values are left out. The bytes are
    /// the message as batched and stored: half the size of the same text as a string, in an array
    /// that comes back once its batch is delivered.
    /// </summary>
    private byte[] BuildMessage(Dictionary<string, object?> attributes)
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
        var message = _messageArrays.Rent(_messageBuffer.WrittenCount);
        _messageBuffer.WrittenSpan.CopyTo(message);
        return message;
    }

    private async Task<BATCH_RESPONSE> SendBatch(Batch<byte[]> batch)
    {
        byte[] body;
        int length;
        int messages;
        lock (_bodyBuffer)
        {
            _bodyBuffer.ResetWrittenCount();
            messages = WriteEventsBody(_bodyBuffer, batch);
            length = _bodyBuffer.WrittenCount;
            body = ArrayPool<byte>.Shared.Rent(length);
            _bodyBuffer.WrittenSpan.CopyTo(body);
        }

        try
        {
            if (messages == 0) return BATCH_RESPONSE.FAILURE;
            var published = await Publish(_publishEventUrl, body.AsMemory(0, length)).ConfigureAwait(true);
            if (!published) return BATCH_RESPONSE.RETRY;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }

        bool pending;
        lock (_lockUserProp) pending = _pendingUserProperties is not null;
        if (pending) PublishUserProperties().HandleBackgroundException();
        return BATCH_RESPONSE.SUCCESS;
    }

    /// <summary>{"messages": [...]} with the batch's id and retry counts in every message; the number of messages.</summary>
    internal static int WriteEventsBody(ArrayBufferWriter<byte> body, Batch<byte[]> batch)
    {
        var batchFields = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $",\"batch_id\":\"{batch.ID}\",\"batch_retries\":\"{batch.OwnRetriesCount}\",\"queue_retries\":\"{batch.QueueRetriesCount}\"}}}}"));
        body.Write("{\"messages\":["u8);
        var messages = 0;
        foreach (var item in batch.Items)
        {
            if (AppendMessage(body, item, batch, batchFields, comma: messages > 0)) messages++;
        }

        body.Write("]}"u8);
        return messages;
    }

    /// <summary>
    /// The messages this client wrote end with the attributes object: the batch fields are put in
    /// before its end. Anything else (older data, damage) is parsed and rewritten, or skipped.
    /// </summary>
    private static bool AppendMessage(ArrayBufferWriter<byte> body, byte[] item, Batch<byte[]> batch, byte[] batchFields, bool comma)
    {
        ReadOnlySpan<byte> message = item;
        if (message.Length > 17 && message.StartsWith("{\"attributes\":{"u8) && message.EndsWith("}}"u8)
            && message.IndexOf("\"batch_"u8) < 0)
        {
            if (comma) body.Write(","u8);
            body.Write(message[..^2]);
            body.Write(batchFields);
            return true;
        }

        return RewriteMessage(body, item, batch, comma);
    }

    /// <summary>Nothing is written for a message that is skipped.</summary>
    private static bool RewriteMessage(ArrayBufferWriter<byte> body, byte[] item, Batch<byte[]> batch, bool comma)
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

            if (comma) body.Write(","u8);
            using var writer = new Utf8JsonWriter(body);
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
