namespace Korvessa.Engine;

/// <summary>
/// How a mesh is drawn: a main colour and named float and colour properties the shader reads. Every change
/// bumps <see cref="version"/> so the host re-uploads only what changed.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);

    public Material(string name = "Default")
    {
        this.name = name;
        colours[ColorProperty] = Color.white;
    }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        renderQueue = source.renderQueue;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colours) colours[k] = v;
    }

    public string name { get; set; }

    /// <summary>Which of the host's shaders draws it ("Lit" by default, "Unlit" for flat colour).</summary>
    public string shaderName { get; set; } = "Lit";

    /// <summary>Draw order; transparent materials (alpha below 1) draw after opaque ones either way.</summary>
    public int renderQueue { get; set; } = 2000;

    public int version { get; private set; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string property) => floats.ContainsKey(property) || colours.ContainsKey(property);

    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value)
    {
        if (floats.TryGetValue(property, out var old) && old == value) return;
        floats[property] = value;
        version++;
    }

    public Color GetColor(string property) => colours.GetValueOrDefault(property);

    public void SetColor(string property, Color value)
    {
        if (colours.TryGetValue(property, out var old) && old == value) return;
        colours[property] = value;
        version++;
    }

    /// <summary>Takes every property of <paramref name="other"/> (a material swap that keeps this instance).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        floats.Clear();
        colours.Clear();
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.colours) colours[k] = v;
        shaderName = other.shaderName;
        renderQueue = other.renderQueue;
        version++;
    }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Color> Colors => colours;

    public override string ToString() => name;
}
