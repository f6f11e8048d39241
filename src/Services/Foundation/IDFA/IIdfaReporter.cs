namespace Velgor.IDFA;

/// <summary>
/// Where the advertising-id service reports the consent exchange. Foundation knows no analytics:
/// the catalogue connects this to the analytics hub.
/// </summary>
public interface IIdfaReporter
{
    void SendEvent(string key, float value, IReadOnlyDictionary<string, object?>? parameters = null);

    void SetUserProperty(string key, string value);
}
