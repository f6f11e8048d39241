using System.Text.Json;
using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Velgor.Analytics;

/// <summary>
/// The provider settings asset "Analytics/AnalyticsConfig": a list of templates, each picked by
/// its "name" among the registered settings classes. Every registered class ends with one
/// template (its defaults when the asset has none), sorted by name.
/// </summary>
public sealed class AnalyticsProviderConfig
{
    public const string FILE_PATH = "Analytics";
    public const string FILE_NAME = "AnalyticsConfig";
    public const string ResourcePath = FILE_PATH + "/" + FILE_NAME;

    private static AnalyticsProviderConfig? instance;
    private IReadOnlyList<string>? _names;

    public List<AnalyticsConfigTemplate>? configurations;

    /// <summary>The asset, loaded on first use; a broken asset is logged and the class defaults stand in.</summary>
    public static AnalyticsProviderConfig Instance
    {
        get => instance ??= LoadOrDefaults();
        set => instance = value;
    }

    /// <summary>The template names in list order: the hub's default provider list.</summary>
    public IReadOnlyList<string> ProviderNames =>
        _names ??= [.. (configurations ?? []).Select(c => c.name!)];

    /// <summary>The first template whose name matches the provider's, ignoring case.</summary>
    public AnalyticsConfigTemplate? FindFor(string providerName) =>
        configurations?.FirstOrDefault(c => string.Equals(c.name, providerName, StringComparison.InvariantCultureIgnoreCase));

    public void SetupConfiguration()
    {
        if (configurations is null) Rebuild();
    }

    public static AnalyticsProviderConfig Load()
    {
        var config = new AnalyticsProviderConfig();
        if (Resources.Exists(ResourcePath)) config.configurations = ReadTemplates();
        config.Rebuild();
        return config;
    }

    private static AnalyticsProviderConfig LoadOrDefaults()
    {
        try
        {
            return Load();
        }
        catch (InvalidDataException e)
        {
            // Senders must never see this: analytics goes on with every provider's defaults.
            Log.Error(e.Message);
            var defaults = new AnalyticsProviderConfig();
            defaults.Rebuild();
            return defaults;
        }
    }

    /// <summary>Adds the defaults of every class that has no template, drops nameless ones, sorts.</summary>
    public void Rebuild()
    {
        var current = configurations ?? [];
        var result = new List<AnalyticsConfigTemplate>();
        foreach (var factory in AnalyticsProviderRegistry.ConfigTemplates)
        {
            var template = factory();
            if (current.Any(c => c.GetType() == template.GetType())) continue;
            result.Add(template);
        }

        result.AddRange(current.Where(c => c.name is not null));
        result.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        configurations = result;
        _names = null;
    }

    private static List<AnalyticsConfigTemplate> ReadTemplates()
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(Resources.LoadText(ResourcePath + ".json"), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Resource \"{ResourcePath}\" is not valid JSON: {e.Message}", e);
        }

        if (root?["configurations"] is not JsonArray entries) return [];
        var templates = new List<AnalyticsConfigTemplate>();
        for (var i = 0; i < entries.Count; i++)
        {
            var field = $"configurations[{i}]";
            if (entries[i] is not JsonObject entry)
                throw new InvalidDataException($"Resource \"{ResourcePath}\": field \"{field}\" is not an object.");
            if (entry["name"] is not JsonValue nameNode || !nameNode.TryGetValue<string>(out var name)) continue;
            if (TemplateTypeFor(name) is not { } type)
            {
                // A template of a provider this build does not carry is dropped, as a removed class would be.
                Log.Warning($"Resource \"{ResourcePath}\": field \"{field}.name\" names no provider settings of this build: \"{name}\"; skipped.");
                continue;
            }

            try
            {
                templates.Add((AnalyticsConfigTemplate)entry.Deserialize(type, Resources.JsonOptions)!);
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"Resource \"{ResourcePath}\": field \"{field}\" is invalid: {e.Message}", e);
            }
        }

        return templates;
    }

    private static Type? TemplateTypeFor(string name)
    {
        foreach (var factory in AnalyticsProviderRegistry.ConfigTemplates)
        {
            var template = factory();
            if (string.Equals(template.name, name, StringComparison.InvariantCultureIgnoreCase)) return template.GetType();
        }

        return null;
    }
}
