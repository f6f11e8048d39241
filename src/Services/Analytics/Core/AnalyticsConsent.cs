using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Velgor.Analytics;

/// <summary>
/// The one gate of analytics privacy. The consent service sets <see cref="IsGranted"/> to the
/// player's stored analytics answer; while it answers false no item leaves the process. Until a
/// consent service has set it, or the services have all started without one, the answer is not
/// known yet and the hub holds its items.
/// </summary>
public static class AnalyticsConsent
{
    private static Func<bool> _isGranted = Always;
    private static volatile bool _answerInstalled;

    static AnalyticsConsent()
    {
        // The gate belongs to the running consent service; a test's engine reset drops both.
        EngineLoop.AddResetHandler(() =>
        {
            _isGranted = Always;
            _answerInstalled = false;
        });
    }

    /// <summary>Raised when a consent service installs or replaces its answer.</summary>
    public static event Action? AnswerChanged;

    public static Func<bool> IsGranted
    {
        get => _isGranted;
        set
        {
            _isGranted = value ?? Always;
            _answerInstalled = value is not null;
            AnswerChanged?.Invoke();
        }
    }

    /// <summary>
    /// Whether the player's answer can be asked: a consent service gave its gate, or there is no
    /// locator, or the locator has started every service (so none will).
    /// </summary>
    public static bool IsAnswerKnown =>
        _answerInstalled || ServicesManager.Instance is not { } locator || locator.IsInitialized;

    /// <summary>The gate's answer; a gate that throws counts as denied.</summary>
    public static bool Allows()
    {
        try
        {
            return _isGranted();
        }
        catch (Exception e)
        {
            AnalyticsLog.Exception("AnalyticsCenter", "Consent check failed, treating analytics as denied", e);
            return false;
        }
    }

    private static bool Always() => true;
}
