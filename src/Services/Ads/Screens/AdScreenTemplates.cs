namespace Velgor.Services.Monetization.Ads;

/// <summary>A live instance of an ad screen template (the loading or reward-waiting screen).</summary>
public interface IAdScreenInstance
{
    bool IsAlive { get; }
    void Destroy();
}

/// <summary>
/// The screen templates the ads settings name, by template name. The program registers the
/// real screens; the mechanisms only create and destroy instances, on the main thread.
/// </summary>
public static class AdScreenTemplates
{
    private static readonly Dictionary<string, Func<IAdScreenInstance>> _factories = new(StringComparer.Ordinal);
    private static readonly Lock _gate = new();

    public static void Register(string name, Func<IAdScreenInstance> factory)
    {
        lock (_gate) _factories[name] = factory;
    }

    /// <summary>Forgets every template; the ads service registers the built-in ones again when it starts.</summary>
    public static void Clear()
    {
        lock (_gate) _factories.Clear();
    }

    public static bool Exists(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (_gate) return _factories.ContainsKey(name);
    }

    public static IAdScreenInstance? Instantiate(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Func<IAdScreenInstance>? factory;
        lock (_gate) _factories.TryGetValue(name, out factory);
        return factory?.Invoke();
    }
}
