using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;

namespace Velgor.BatchProcessor;

/// <summary>
/// Reads and writes a list of batches in the data cache's object form ({"value": [...]}). A stored
/// batch that cannot be read is logged and skipped; the others are kept.
/// </summary>
public static class BatchListStore
{
    // The items are JSON texts: with the default encoder every quote in them would grow to six
    // characters. Only the escapes JSON requires are written; the text never reaches a web page.
    private static readonly JsonSerializerOptions _writeOptions = new(Resources.JsonOptions)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new Utf8TextConverter() },
    };

    private static readonly JsonSerializerOptions _readOptions = new(Resources.JsonOptions)
    {
        Converters = { new Utf8TextConverter() },
    };

    // Written through a writer with the same encoder: the serializer's own is not used then.
    private static readonly JsonWriterOptions _writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // One buffer reused by every write (under its lock); a very large list's buffer is not kept.
    private const int KeptBufferBytes = 256 * 1024;
    private static readonly Lock _bufferGate = new();
    private static ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private static Utf8JsonWriter? _writer;

    public static List<Batch<T>> Load<T>(DataCacheLocal? dataCache, string key)
    {
        var result = new List<Batch<T>>(16);
        if (dataCache is null || !dataCache.HasDataKey(key)) return result;
        var text = dataCache.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return result;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"[BatchManager] Stored batches under \"{key}\" could not be read and are dropped: {e.Message}");
            return result;
        }

        if (root?["value"] is not JsonArray entries) return result;
        for (var i = 0; i < entries.Count; i++)
        {
            try
            {
                var batch = entries[i]?.Deserialize<Batch<T>>(_readOptions);
                if (batch is null || string.IsNullOrEmpty(batch.id)) throw new JsonException("no batch id");
                batch.itemsToBatch ??= [];
                result.Add(batch);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                Log.Error($"[BatchManager] Stored batch {i} under \"{key}\" is malformed and skipped: {e.Message}");
            }
        }

        return result;
    }

    public static void Save<T>(DataCacheLocal? dataCache, string key, List<Batch<T>> batches)
    {
        if (dataCache is null) return;
        dataCache.SetString(key, Serialize(batches));
    }

    public static string Serialize<T>(List<Batch<T>> batches)
    {
        lock (_bufferGate)
        {
            var buffer = _buffer;
            buffer.ResetWrittenCount();
            var writer = _writer ??= new Utf8JsonWriter(buffer, _writerOptions);
            writer.Reset(buffer);
            writer.WriteStartObject();
            writer.WriteStartArray("value");
            foreach (var batch in batches) JsonSerializer.Serialize(writer, batch, _writeOptions);
            writer.WriteEndArray();
            writer.WriteEndObject();
            writer.Flush();
            var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
            if (buffer.Capacity > KeptBufferBytes)
            {
                _buffer = new ArrayBufferWriter<byte>(16 * 1024);
                writer.Reset(_buffer);
            }

            return text;
        }
    }
}
