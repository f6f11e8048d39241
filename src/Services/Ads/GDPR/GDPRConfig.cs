using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>Settings of the consent library ("GDPR/GDPRConfig"); defaults when the asset is missing.</summary>
public sealed class GDPRConfig
{
    public const string filePath = "GDPR";
    public const string fileName = "GDPRConfig";

    private static GDPRConfig? instance;

    public bool EnableLogs;
    /// <summary>Name of the popup's layout resource under "GDPR/"; none means no popup.</summary>
    public string? PopUpPrefab;
    public string linkToPrivacy = "https://korvessa.example/privacy";

    [JsonIgnore]
    public static GDPRConfig Instance
    {
        get => instance ??= Resources.TryLoad<GDPRConfig>(filePath + "/" + fileName, out var loaded) && loaded is not null
            ? loaded
            : new GDPRConfig();
        set => instance = value;
    }
}
