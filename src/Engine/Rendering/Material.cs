namespace Korvessa.Engine;

/// <summary>
/// How a mesh is drawn: a main colour and named float and colour properties the shader reads. Every change
/// bumps <see cref="version"/> so the host re-uploads only what changed.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colours = new(StringComparer.Ordinal);

    public Material(string name = "Default")
    {
        this.name = name;
        _colours[ColorProperty] = Color.white;
    }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        renderQueue = source.renderQueue;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colours) _colours[k] = v;
    }

    public string name { get; set; }

    /// <summary>Which of the host's shaders draws it ("Lit" by default, "Unlit" for flat colour).</summary>
    public string shaderName { get; set; } = "Lit";

    /// <summary>Draw order; transparent materials (alpha below 1) draw after opaque ones either way.</summary>
    public int renderQueue { get; set; } = 2000;

    public int Version { get; private set; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colours.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value)
    {
        if (_floats.TryGetValue(property, out var old) && old == value) return;
        _floats[property] = value;
        Version++;
    }

    public Color GetColor(string property) => _colours.GetValueOrDefault(property);

    public void SetColor(string property, Color value)
    {
        if (_colours.TryGetValue(property, out var old) && old == value) return;
        _colours[property] = value;
        Version++;
    }

    /// <summary>Takes every property of <paramref name="other"/> (a material swap that keeps this instance).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        _floats.Clear();
        _colours.Clear();
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._colours) _colours[k] = v;
        shaderName = other.shaderName;
        renderQueue = other.renderQueue;
        Version++;
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colours;

    public override string ToString() => name;
}
