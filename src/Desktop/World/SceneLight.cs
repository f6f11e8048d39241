using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Desktop.World;

/// <summary>The one directional light and the ambient term the lit shader uses.</summary>
public static class SceneLight
{
    /// <summary>The direction the light travels, in world space.</summary>
    public static Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public static Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    public static Color Ambient { get; set; } = new(0.34f, 0.37f, 0.44f);
}
