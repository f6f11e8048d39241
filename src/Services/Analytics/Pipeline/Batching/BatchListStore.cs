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
    };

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
                var batch = entries[i]?.Deserialize<Batch<T>>(Resources.JsonOptions);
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
        var text = new StringBuilder(256);
        text.Append("{\"value\":[");
        for (var i = 0; i < batches.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(JsonSerializer.Serialize(batches[i], _writeOptions));
        }

        return text.Append("]}").ToString();
    }
}
