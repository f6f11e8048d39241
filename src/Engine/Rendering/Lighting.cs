using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The scene's lighting: one directional light (the sun) and an ambient colour. A <see cref="Light"/> component
/// that is enabled becomes the sun and its transform gives the direction.
/// </summary>
public static class Lighting
{
    private static readonly Vector3 _defaultDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    private static Vector3 _direction = _defaultDirection;

    public static Light? sun { get; internal set; }

    /// <summary>Where the sun's light travels (from the sun towards the scene), a unit vector.</summary>
    public static Vector3 lightDirection
    {
        get => sun is { } s && s.IsAlive ? s.transform.forward : _direction;
        set => _direction = value.LengthSquared() > 0f ? Vector3.Normalize(value) : _defaultDirection;
    }

    public static Color lightColor
    {
        get => sun is { } s && s.IsAlive ? s.color : _color;
        set => _color = value;
    }

    public static float lightIntensity
    {
        get => sun is { } s && s.IsAlive ? s.intensity : _intensity;
        set => _intensity = value;
    }

    public static Color ambientLight { get; set; } = new(0.4f, 0.42f, 0.48f);

    private static Color _color = new(1f, 0.96f, 0.9f);
    private static float _intensity = 1f;

    internal static void Reset()
    {
        sun = null;
        _direction = _defaultDirection;
        _color = new Color(1f, 0.96f, 0.9f);
        _intensity = 1f;
        ambientLight = new Color(0.4f, 0.42f, 0.48f);
    }
}
