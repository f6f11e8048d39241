namespace Velgor.Analytics;

/// <summary>
/// The provider classes and provider settings classes of this program, filled by
/// <c>Korvessa.Services.ServiceCatalogue</c>. The hub creates one instance of every provider listed
/// here at its start-up.
/// </summary>
public static class AnalyticsProviderRegistry
{
    public static readonly List<Func<AnalyticsProvider>> Providers = [];

    public static readonly List<Func<AnalyticsConfigTemplate>> ConfigTemplates = [];

    /// <summary>Adds a provider class with its settings class.</summary>
    public static void Register<TProvider, TConfig>()
        where TProvider : AnalyticsProvider, new()
        where TConfig : AnalyticsConfigTemplate, new()
    {
        Providers.Add(static () => new TProvider());
        ConfigTemplates.Add(static () => new TConfig());
    }
}
