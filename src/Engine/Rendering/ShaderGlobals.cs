using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Values every material's shader can read by name ("_LightDir", "_Ambient"), set by game components and read by
/// the host's renderer. Names can be turned into ids once with <see cref="PropertyToID"/>.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = [];
    private static readonly Dictionary<int, Vector4> vectors = [];
    private static readonly Dictionary<int, float> floats = [];

    /// <summary>Bumped on every change, so the renderer uploads only then.</summary>
    public static int version { get; private set; }

    /// <summary>The id of a property name (the same name always gives the same id).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ids.TryGetValue(name, out int id)) return id;
        id = names.Count;
        names.Add(name);
        ids[name] = id;
        return id;
    }

    public static string NameOf(int id) => id >= 0 && id < names.Count ? names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "Unknown shader property id");

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        if (vectors.TryGetValue(id, out var old) && old == value) return;
        vectors[id] = value;
        version++;
    }

    public static Vector4 GetGlobalVector(string name) => ids.TryGetValue(name, out int id) ? GetGlobalVector(id) : Vector4.Zero;

    public static Vector4 GetGlobalVector(int id) => vectors.GetValueOrDefault(id);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.r, value.g, value.b, value.a));

    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value)
    {
        if (floats.TryGetValue(id, out var old) && old == value) return;
        floats[id] = value;
        version++;
    }

    public static float GetGlobalFloat(string name) => ids.TryGetValue(name, out int id) ? GetGlobalFloat(id) : 0f;

    public static float GetGlobalFloat(int id) => floats.GetValueOrDefault(id);

    public static bool HasGlobal(string name) => ids.TryGetValue(name, out int id) && (vectors.ContainsKey(id) || floats.ContainsKey(id));

    /// <summary>Drops the values; ids stay valid (components look them up once).</summary>
    internal static void Reset()
    {
        vectors.Clear();
        floats.Clear();
        version++;
    }
}
