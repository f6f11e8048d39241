/*
 * Models one stored request of the older pipeline, with its body kept as raw JSON text. The
 * migration reads the messages through data and carries the batch id, retry counts and creation
 * time into a new batch.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velgor.Services.Analytics.FromV2;

/// <summary>A failed request of the older pipeline, read only by the migration.</summary>
public sealed class FailedMessage
{
    public string? endPoint;
    public string? dataString;
    public string? batchId;
    public int ownRetryCount;
    public int queueRetryCount;
    public int creationTs;

    public FailedMessage()
    {
    }

    public FailedMessage(string endPoint, string dataString, string batchId)
    {
        this.endPoint = endPoint;
        this.dataString = dataString;
        this.batchId = batchId;
        ownRetryCount = 1;
        queueRetryCount = 0;
        // Unix time in whole seconds.
        creationTs = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    /// <summary>The request body; null when it is not JSON.</summary>
    public JsonNode? data
    {
        get
        {
            try
            {
                // Parses again on each read, so callers get separate trees and should keep the
                // result if they need it twice.
                return string.IsNullOrEmpty(dataString) ? null : JsonNode.Parse(dataString);
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// One missing part is enough to count as empty; whether the body is valid JSON is not checked.
    /// </summary>
    public bool IsEmpty => string.IsNullOrEmpty(endPoint) || string.IsNullOrEmpty(dataString) || string.IsNullOrEmpty(batchId);
}
