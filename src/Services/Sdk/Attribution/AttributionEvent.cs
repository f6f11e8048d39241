/*
 * Collects the data of one event or one ad impression, which AttributionSdk.TrackEvent and
 * TrackAdRevenue then read and record as JSON.
 */
namespace Korvessa.Services;

/// <summary>One event of the SDK, made from its event token.</summary>
public sealed class AttributionEvent(string eventToken)
{
    /// <summary>
    /// Keeps repeated names, but TrackEvent copies the pairs into an object keyed by name, so the
    /// last value wins in the record.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _callbackParameters = [];

    public string EventToken { get; } = eventToken;
    public string? TransactionId { get; set; }
    /// <summary>
    /// Null until SetRevenue is called; TrackEvent then leaves out revenue and currency, whereas an
    /// amount of 0 is recorded.
    /// </summary>
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string name, string value) => _callbackParameters.Add(new(name, value));

    public void SetRevenue(double amount, string? currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>One ad impression's revenue.</summary>
public sealed class AttributionAdRevenue(string source)
{
    public string Source { get; } = source;
    public double Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? Network { get; set; }
    public string? AdUnit { get; set; }
    public string? Placement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
