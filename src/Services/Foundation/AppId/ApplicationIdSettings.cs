/*
 * Loads the application's identity from a resource and checks it before handing it out.
 * GetSettings is the way in for ApplicationIdService.Init. A missing resource is logged and gives
 * null, while a resource with bad fields throws InvalidDataException through the caller.
 */
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Velgor.AppId;

/// <summary>The application's organisation and application slugs, version and build number.</summary>
public sealed class ApplicationIdSettings
{
    public const string PATH_IN_RESOURCES = "ApplicationId/ApplicationIdSettings";
    public const string FULL_PATH = "Assets/Resources/ApplicationId/ApplicationIdSettings.asset";

    /// <summary>
    /// JsonInclude brings a private field into System.Text.Json's reading and writing. Validate's
    /// messages spell out the field names, so rename both together.
    /// </summary>
    [JsonInclude] private string _orgSlug = "";
    [JsonInclude] private string _appSlug = "";
    [JsonInclude] private string _version = "";
    [JsonInclude] private int _buildNumber;

    public ApplicationIdSettings()
    {
    }

    public ApplicationIdSettings(string orgSlug, string appSlug, string version, int buildNumber)
    {
        _orgSlug = orgSlug;
        _appSlug = appSlug;
        _version = version;
        _buildNumber = buildNumber;
    }

    public string OrgSlug => _orgSlug;

    public string AppSlug => _appSlug;

    public string Version => _version;

    public int BuildNumber => _buildNumber;

    /// <summary>
    /// Slugs "acme" and "game" give "acme.game".
    /// </summary>
    public string EntityId => _orgSlug + "." + _appSlug;

    public static ApplicationIdSettings? GetSettings()
    {
        if (Resources.TryLoad<ApplicationIdSettings>(PATH_IN_RESOURCES, out var settings) && settings is not null)
        {
            settings.Validate();
            return settings;
        }

        Log.Error("Could not find settings for the ApplicationId. Please run once in Editor mode to generate them in your Resources folder.");
        return null;
    }

    /// <summary>
    /// Both slugs are required, since EntityId joins them. A build number of 0 passes, and the
    /// version is not checked.
    /// </summary>
    private void Validate()
    {
        if (string.IsNullOrEmpty(_orgSlug)) throw new InvalidDataException($"{PATH_IN_RESOURCES}: field \"_orgSlug\" is empty");
        if (string.IsNullOrEmpty(_appSlug)) throw new InvalidDataException($"{PATH_IN_RESOURCES}: field \"_appSlug\" is empty");
        if (_buildNumber < 0) throw new InvalidDataException($"{PATH_IN_RESOURCES}: field \"_buildNumber\" is negative");
    }
}
