using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The hit flash of a unit: an emission that falls from its intensity to nothing with an out-quad
/// ease. Its value is carried by swapping each renderer to a shared copy of its material with that
/// emission level (a few levels), so units still share materials and nothing is made per hit.
/// </summary>
public sealed class HitBlink
{
    public const float Cooldown = 0.2f;
    public const int Levels = 4;

    private readonly MeshRenderer[] _renderers;
    private readonly Material[] _baseMaterials;
    private float _from, _duration, _elapsed;
    private float _lastBlink = float.MinValue;
    private int _shownLevel;
    private bool _playing;

    public HitBlink(MeshRenderer[] renderers)
    {
        _renderers = renderers;
        _baseMaterials = new Material[renderers.Length];
        for (var i = 0; i < renderers.Length; i++)
        {
            _baseMaterials[i] = renderers[i].sharedMaterial ?? new Material();
            EmissionMaterials.Prepare(_baseMaterials[i]);
        }
    }

    /// <summary>The current flash value, 0 to 1 (what the renderers show, before quantising).</summary>
    public float BlinkRatio { get; private set; }

    public System.Numerics.Vector3 BlinkPos { get; private set; }

    public bool IsPlaying => _playing;

    /// <summary>Starts a flash; ignored within 0.2 s of the last one or while one plays.</summary>
    public bool Blink(float intensity, float duration, System.Numerics.Vector3 blinkPos)
    {
        BlinkPos = blinkPos;
        if (Time.time < _lastBlink + Cooldown || _playing) return false;
        _lastBlink = Time.time;
        _from = intensity;
        _duration = MathF.Max(1e-4f, duration);
        _elapsed = 0f;
        _playing = true;
        Apply(intensity);
        return true;
    }

    /// <summary>Advances the flash; call once a frame.</summary>
    public void Step(float deltaTime)
    {
        if (!_playing) return;
        _elapsed += deltaTime;
        var t = MathF.Min(1f, _elapsed / _duration);
        var eased = 1f - (1f - t) * (1f - t);
        Apply(_from * (1f - eased));
        if (t >= 1f) _playing = false;
    }

    /// <summary>
    /// Shows the plain materials before someone swaps them (outline, a new level's uniform): a swap
    /// made on a glowing copy would keep that copy, and the unit would glow for good.
    /// </summary>
    public void ShowPlain()
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            if (_renderers[i]) _renderers[i].sharedMaterial = _baseMaterials[i];
        }

        _shownLevel = 0;
    }

    /// <summary>Takes the renderers' materials, swapped since <see cref="ShowPlain"/>, as the plain ones; a running flash goes on on them.</summary>
    public void Rebase()
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            if (!_renderers[i]) continue;
            _baseMaterials[i] = _renderers[i].sharedMaterial ?? _baseMaterials[i];
            EmissionMaterials.Prepare(_baseMaterials[i]);
        }

        if (_playing) Apply(BlinkRatio);
    }

    private void Apply(float value)
    {
        BlinkRatio = value;
        var level = Math.Clamp((int)MathF.Ceiling(value * Levels - 0.01f), 0, Levels);
        if (level == _shownLevel) return;
        _shownLevel = level;
        for (var i = 0; i < _renderers.Length; i++)
        {
            if (!_renderers[i]) continue;
            _renderers[i].sharedMaterial = EmissionMaterials.Get(_baseMaterials[i], level);
        }
    }
}

/// <summary>Shared copies of a material with a few emission levels, made once per material.</summary>
public static class EmissionMaterials
{
    public const string EmissionColor = "_EmissionColor";

    private static readonly Dictionary<Material, Material[]> _levels = new(ReferenceEqualityComparer.Instance);

    static EmissionMaterials() => EngineLoop.AddResetHandler(() => _levels.Clear());

    public static void Prepare(Material baseMaterial)
    {
        if (_levels.ContainsKey(baseMaterial)) return;
        var levels = new Material[HitBlink.Levels + 1];
        levels[0] = baseMaterial;
        for (var i = 1; i <= HitBlink.Levels; i++)
        {
            var v = i / (float)HitBlink.Levels;
            levels[i] = new Material(baseMaterial) { name = baseMaterial.name + "_Blink" + i };
            levels[i].SetColor(EmissionColor, new Color(v, v, v, 0f));
        }

        _levels[baseMaterial] = levels;
    }

    public static Material Get(Material baseMaterial, int level)
    {
        if (level <= 0) return baseMaterial;
        if (!_levels.TryGetValue(baseMaterial, out var levels))
        {
            Prepare(baseMaterial);
            levels = _levels[baseMaterial];
        }

        return levels[Math.Min(level, HitBlink.Levels)];
    }
}
