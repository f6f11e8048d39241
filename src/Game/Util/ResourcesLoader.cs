using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Loaders that hold one loaded resource at a time, so loading the next releases the last.</summary>
public static class ResourcesLoader
{
    private static Dictionary<Type, SingleResourceLoader>? _singleResourceLoaders;

    private static Dictionary<Type, SingleResourceLoader> Loaders => _singleResourceLoaders ??= [];

    public class SingleResourceLoader
    {
    }

    public sealed class SingleResourceLoader<T> : SingleResourceLoader where T : class
    {
        private T? _resource;

        public T? Resource => _resource;

        /// <summary>Releases the held resource, then loads the one at <paramref name="path"/> (none when it does not exist).</summary>
        public T? LoadResource(string path)
        {
            _resource = null;
            _resource = Resources.TryLoad<T>(path, out var loaded) ? loaded : null;
            return _resource;
        }

        /// <summary>The same, with the resource read by <paramref name="load"/> (designer data checked as it loads).</summary>
        public T? LoadResource(string path, Func<string, T?> load)
        {
            _resource = null;
            _resource = load(path);
            return _resource;
        }
    }

    public static void CreateSingleResourceLoader(Type type)
    {
        if (Loaders.ContainsKey(type))
        {
            Log.Error(string.Format("Trying to add multiple SingleResourceLoader of type {0}", type));
            return;
        }

        Loaders[type] = NewLoader(type);
    }

    public static SingleResourceLoader GetSingleResourceLoader(Type type)
    {
        if (!Loaders.TryGetValue(type, out var loader)) Loaders[type] = loader = NewLoader(type);
        return loader;
    }

    /// <summary>The typed loader for <typeparamref name="T"/>, created when missing.</summary>
    public static SingleResourceLoader<T> GetSingleResourceLoader<T>() where T : class =>
        (SingleResourceLoader<T>)GetSingleResourceLoader(typeof(T));

    private static SingleResourceLoader NewLoader(Type type) =>
        (SingleResourceLoader)Activator.CreateInstance(typeof(SingleResourceLoader<>).MakeGenericType(type))!;
}
