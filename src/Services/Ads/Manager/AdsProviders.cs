namespace Velgor.Services.Monetization.Ads;

/// <summary>The provider bridges the program knows, in a stable order; the manager takes the first.</summary>
public static class AdsProviders
{
    private static readonly List<Func<AbstractAdsProvider>> Factories = [() => new ApplovinProvider()];

    public static IReadOnlyList<Func<AbstractAdsProvider>> All => Factories;

    /// <summary>Replaces the list (tests script their own bridge or none).</summary>
    public static void Set(params Func<AbstractAdsProvider>[] factories)
    {
        Factories.Clear();
        Factories.AddRange(factories);
    }

    public static void Restore() => Set(() => new ApplovinProvider());
}
