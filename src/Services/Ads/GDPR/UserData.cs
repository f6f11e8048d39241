/*
 * Stores one answer per service id and decides from the list and the player's region whether
 * consent must be asked. SetConsent is the way in and GetConsent the way out, and the region is
 * asked from GDPRBridge at each call.
 */
using System.Text.Json.Serialization;
using Velgor.Services.ExternalServices.Analytics;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>The player's answers, in the order each target was first answered.</summary>
public sealed class UserData
{
    [JsonInclude] public List<Consent> _consents = [];

    [JsonIgnore] public IReadOnlyList<Consent> Consents => _consents;

    [JsonIgnore] public bool IsGDPRNeeded => _consents.Count == 0 && GDPRBridge.Instance.IsUserInEurope;

    /// <summary>
    /// False for an empty list, as there is then no answer that differs from ACCEPTED.
    /// </summary>
    [JsonIgnore] public bool NotAllAccepted => _consents.Any(c => c.ConsentType != CONSENT_TYPE.ACCEPTED);

    public CONSENT_TYPE GetConsent(string serviceId)
    {
        // Outside Europe the stored answers are not consulted.
        if (!GDPRBridge.Instance.IsUserInEurope) return CONSENT_TYPE.ACCEPTED;
        // A service without an answer gives UNKNOWN, not a refusal.
        return _consents.FirstOrDefault(c => c.ServiceId == serviceId)?.ConsentType ?? CONSENT_TYPE.UNKNOWN;
    }

    /// <summary>Stores an answer; false when it was already the stored one.</summary>
    public bool SetConsent(string serviceId, CONSENT_TYPE consentType)
    {
        var existing = _consents.FirstOrDefault(c => c.ServiceId == serviceId);
        if (existing is null)
        {
            _consents.Add(new Consent(serviceId, consentType));
            return true;
        }
        if (existing.ConsentType == consentType) return false;
        // Changed in place, so the entry keeps its position in the list.
        existing.ConsentType = consentType;
        return true;
    }
}
