using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Values every material's shader can read by name ("_LightDir", "_Ambient"), set by game components and read by
/// the host's renderer. Names can be turned into ids once with <see cref="PropertyToID"/>.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static readonly List<string> _names = [];
    private static readonly Dictionary<int, Vector4> _vectors = [];
    private static readonly Dictionary<int, float> _floats = [];

    /// <summary>Bumped on every change, so the renderer uploads only then.</summary>
    public static int Version { get; private set; }

    /// <summary>The id of a property name (the same name always gives the same id).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_ids.TryGetValue(name, out int id)) return id;
        id = _names.Count;
        _names.Add(name);
        _ids[name] = id;
        return id;
    }

    public static string NameOf(int id) => id >= 0 && id < _names.Count ? _names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "Unknown shader property id");

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        if (_vectors.TryGetValue(id, out var old) && old == value) return;
        _vectors[id] = value;
        Version++;
    }

    public static Vector4 GetGlobalVector(string name) => _ids.TryGetValue(name, out int id) ? GetGlobalVector(id) : Vector4.Zero;

    public static Vector4 GetGlobalVector(int id) => _vectors.GetValueOrDefault(id);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.r, value.g, value.b, value.a));

    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value)
    {
        if (_floats.TryGetValue(id, out var old) && old == value) return;
        _floats[id] = value;
        Version++;
    }

    public static float GetGlobalFloat(string name) => _ids.TryGetValue(name, out int id) ? GetGlobalFloat(id) : 0f;

    public static float GetGlobalFloat(int id) => _floats.GetValueOrDefault(id);

    public static bool HasGlobal(string name) => _ids.TryGetValue(name, out int id) && (_vectors.ContainsKey(id) || _floats.ContainsKey(id));

    /// <summary>Drops the values; ids stay valid (components look them up once).</summary>
    internal static void Reset()
    {
        _vectors.Clear();
        _floats.Clear();
        Version++;
    }
}
