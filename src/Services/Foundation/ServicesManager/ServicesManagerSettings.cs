using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Velgor.ServicesManagerNS;

/// <summary>The locator's settings asset: whether it logs its progress, and the ordered service list.</summary>
public sealed class ServicesManagerSettings
{
    public const string SETTINGS_FOLDER_PATH = "Assets/ServicesManager";
    public const string SETTINGS_FULL_PATH = "Assets/ServicesManager/ServicesManagerSettings.asset";

    /// <summary>Where the program loads the asset from.</summary>
    public const string PATH_IN_RESOURCES = "ServicesManager/ServicesManagerSettings";

    [JsonInclude] private bool _enableLogs;

    /// <summary>Service type names in creation and initialisation order (see <see cref="ServiceRegistry"/>).</summary>
    public List<string> registeredServices = [];

    public ServicesManagerSettings()
    {
    }

    public ServicesManagerSettings(bool enableLogs, IEnumerable<string> services)
    {
        _enableLogs = enableLogs;
        registeredServices = [.. services];
    }

    public bool EnableLogs => _enableLogs;

    /// <summary>Loads the asset, checking that no name is repeated (an unknown name is skipped by the locator).</summary>
    public static ServicesManagerSettings Load(string path = PATH_IN_RESOURCES)
    {
        var settings = Resources.Load<ServicesManagerSettings>(path);
        settings.Validate(path);
        return settings;
    }

    public void Validate(string source)
    {
        if (registeredServices is null) throw new InvalidDataException($"{source}: field \"registeredServices\" is missing");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in registeredServices)
        {
            if (!seen.Add(name)) throw new InvalidDataException($"{source}: field \"registeredServices\" names \"{name}\" twice");
        }
    }
}
