namespace Velgor.Analytics;

/// <summary>
/// The one gate of analytics privacy. The consent service sets <see cref="IsGranted"/> to the
/// player's stored analytics answer; while it answers false no item leaves the process.
/// </summary>
public static class AnalyticsConsent
{
    private static Func<bool> isGranted = Always;

    static AnalyticsConsent()
    {
        // The gate belongs to the running consent service; a test's engine reset drops both.
        Korvessa.Engine.EngineLoop.AddResetHandler(() => isGranted = Always);
    }

    public static Func<bool> IsGranted
    {
        get => isGranted;
        set => isGranted = value ?? Always;
    }

    /// <summary>The gate's answer; a gate that throws counts as denied.</summary>
    public static bool Allows()
    {
        try
        {
            return isGranted();
        }
        catch (Exception e)
        {
            AnalyticsLog.Exception("AnalyticsCenter", "Consent check failed, treating analytics as denied", e);
            return false;
        }
    }

    private static bool Always() => true;
}
