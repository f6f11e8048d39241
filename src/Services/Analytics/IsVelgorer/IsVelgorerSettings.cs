using Korvessa.Engine;

namespace Velgor.IsVelgorer;

/// <summary>Settings of the staff-device check, loaded from "IsVelgorer/IsVelgorerSettings".</summary>
public sealed class IsVelgorerSettings
{
    public const string PATH_IN_RESOURCES = "IsVelgorer/IsVelgorerSettings";
    public const string FULL_PATH = "Assets/Resources/IsVelgorer/IsVelgorerSettings.asset";

    public bool EnforceAndroid;

    /// <summary>The asset, or null with an error in the log when it is missing.</summary>
    public static IsVelgorerSettings? GetSettings()
    {
        if (Resources.TryLoad<IsVelgorerSettings>(PATH_IN_RESOURCES, out var settings)) return settings;
        Log.Error("Could not find settings for the IsVelgorer service. Please run once in Editor mode to generate them in your Resources folder.");
        return null;
    }
}
