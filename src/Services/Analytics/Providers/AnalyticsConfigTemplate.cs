namespace Velgor.Analytics;

/// <summary>Settings of one analytics provider; each concrete class names the provider it configures.</summary>
public abstract class AnalyticsConfigTemplate
{
    public string? name;
    public string? linkToMenu;

    public string? Name => name;
    public string? LinkToMenu => linkToMenu;
}
