/*
 * Holds one static table from path to Template, matched by exact, case-sensitive comparison.
 * Registering a path again replaces its entry. For an unknown path Get throws, while TryGet
 * returns false.
 */
namespace Korvessa.Engine;

/// <summary>Templates registered by path ("Units/Soldier"), so data can name what to instantiate.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);

    public static void Register(string path, Template template) => _byPath[path] = template;

    /// <summary>
    /// The path also becomes the template's name, so an empty path throws here.
    /// </summary>
    public static void Register(string path, Func<SceneObject> build) => _byPath[path] = new Template(path, build);

    public static bool TryGet(string path, out Template template) => _byPath.TryGetValue(path, out template!);

    public static Template Get(string path) =>
        _byPath.TryGetValue(path, out var t) ? t : throw new KeyNotFoundException($"No template is registered at \"{path}\"");

    public static bool Contains(string path) => _byPath.ContainsKey(path);

    public static void Clear() => _byPath.Clear();
}
