/*
 * Pairs a service id with its consent answer for storage as JSON. The fields are what is
 * serialised, and the ignored properties give access to them.
 */
using System.Text.Json.Serialization;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>One stored answer: the target's name and the answer's number.</summary>
public sealed class Consent
{
    /// <summary>
    /// The field name is also the JSON key, unless a naming policy applies.
    /// </summary>
    [JsonInclude] public string _serviceId = "";
    [JsonInclude] public CONSENT_TYPE _consentType;

    public Consent() { }

    public Consent(string serviceId, CONSENT_TYPE consentType)
    {
        _serviceId = serviceId;
        _consentType = consentType;
    }

    [JsonIgnore] public string ServiceId => _serviceId;

    [JsonIgnore]
    public CONSENT_TYPE ConsentType
    {
        get => _consentType;
        set => _consentType = value;
    }
}
