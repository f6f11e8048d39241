using Korvessa.Engine;

namespace Velgor.IsVelgorer;

/// <summary>Whether the player is one of the maker's staff (never, in this build) and how the build was installed.</summary>
public static class VelgorerChecker
{
    public const string AndroidWarningTemplate = "IsVelgorer/IsVelgorerAndroidWarning";

    public enum InstallSource
    {
        EDITOR = -1,
        DEBUG = 0,
        TEST = 1,
        STORE = 2,
        UNKNOWN = 9999,
    }

    private static IsVelgorerSettings? _settings;

    public static IsVelgorerSettings? Settings
    {
        get => _settings ??= IsVelgorerSettings.GetSettings();
        set => _settings = value;
    }

    /// <summary>How this build was installed, as the platform reports it; a desktop build reports none.</summary>
    public static ApplicationInstallMode InstallMode { get; set; } = ApplicationInstallMode.Unknown;

    public static bool IsVelgorer(string? gameAccountId) => false;

    /// <summary>Missing settings count as not enforced.</summary>
    public static bool IsEnforcedOnAndroid() => Settings?.EnforceAndroid ?? false;

    public static InstallSource GetInstallSource() => IsEnforcedOnAndroid() ? InstallSource.DEBUG : GetSourceFromEngine();

    public static InstallSource GetSourceFromEngine() => InstallMode switch
    {
        ApplicationInstallMode.Store => InstallSource.STORE,
        ApplicationInstallMode.DeveloperBuild => InstallSource.DEBUG,
        ApplicationInstallMode.Adhoc => InstallSource.TEST,
        ApplicationInstallMode.Enterprise => InstallSource.UNKNOWN,
        ApplicationInstallMode.Editor => InstallSource.EDITOR,
        _ => InstallSource.UNKNOWN,
    };

    /// <summary>Once when the application loads: with the check enforced, the warning stays on screen.</summary>
    public static void OnGameStartStatic()
    {
        if (!IsEnforcedOnAndroid()) return;
        IsVelgorerAndroidWarning.EnsureRegistered();
        if (!Templates.TryGet(AndroidWarningTemplate, out var template) || template is null)
        {
            Log.Error($"Template \"{AndroidWarningTemplate}\" is missing.");
            return;
        }

        EngineObject.DontDestroyOnLoad(template.Instantiate());
    }
}
