namespace Velgor.ServicesManagerNS;

/// <summary>
/// The service types the locator can create, by the names its settings list uses. The program's
/// services are registered by <c>Korvessa.Services.ServiceCatalogue</c>; a new service is one line
/// there and one entry in the list asset "ServicesManager/ServicesManagerSettings".
/// Component services (engine behaviours) are found in the loaded scenes or added to a new object;
/// other services are made with their factory.
/// </summary>
public static class ServiceRegistry
{
    private static readonly Dictionary<string, ServiceType> _types = new(StringComparer.Ordinal);

    public static void Register<T>(string name) where T : class, new() => _types[name] = new ServiceType(typeof(T), () => new T());

    /// <summary>A service made by a factory of its own (tests hand in prepared instances).</summary>
    public static void Register<T>(string name, Func<T> factory) where T : class => _types[name] = new ServiceType(typeof(T), factory);

    public static ServiceType? Resolve(string name) => _types.GetValueOrDefault(name);

    public static IReadOnlyCollection<string> Names => _types.Keys;

    public sealed record ServiceType(Type Type, Func<object> Create)
    {
        public bool IsComponent => typeof(Korvessa.Engine.Component).IsAssignableFrom(Type);
    }
}
