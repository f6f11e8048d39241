namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// The provider bridges the program knows, in a stable order; the manager takes the first. The
/// program's bridges come from <c>Korvessa.Services.ServiceCatalogue</c>.
/// </summary>
public static class AdsProviders
{
    private static readonly List<Func<AbstractAdsProvider>> _factories = [];
    private static Func<AbstractAdsProvider>[] _defaults = [];

    public static IReadOnlyList<Func<AbstractAdsProvider>> All => _factories;

    /// <summary>The program's own list, which <see cref="Restore"/> goes back to.</summary>
    public static void SetDefaults(params Func<AbstractAdsProvider>[] factories)
    {
        _defaults = factories;
        Set(factories);
    }

    /// <summary>Replaces the list (tests script their own bridge or none).</summary>
    public static void Set(params Func<AbstractAdsProvider>[] factories)
    {
        _factories.Clear();
        _factories.AddRange(factories);
    }

    public static void Restore() => Set(_defaults);
}
