using Camera = Korvessa.Engine.Camera;
using Mathf = Korvessa.Engine.Mathf;

namespace Korvessa.Desktop;

/// <summary>
/// Round primitives far from the camera are drawn with fewer segments: as few as keep the outline within
/// a pixel of the true circle. The software rasteriser pays for every triangle, and most parts of a board
/// are a few pixels across.
/// </summary>
public static class PrimitiveDetail
{
    public const int MinSegments = 6;
    public const float OutlinePixels = 1f;

    /// <summary>Segments for a round cross-section <paramref name="radiusPixels"/> in radius on screen, never more than <paramref name="segments"/>.</summary>
    public static int SegmentsFor(float radiusPixels, int segments)
    {
        if (segments <= MinSegments) return segments;
        if (float.IsNaN(radiusPixels) || radiusPixels <= 2f * OutlinePixels) return MinSegments;
        if (float.IsPositiveInfinity(radiusPixels)) return segments;
        // A regular n-gon of radius r strays r (1 - cos(π / n)) from its circle.
        var needed = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - OutlinePixels / radiusPixels));
        needed += needed & 1; // even counts only, so a board shares a few variants
        return Math.Clamp(needed, MinSegments, segments);
    }

    /// <summary>Screen pixels per world unit at <paramref name="depth"/> in front of the camera.</summary>
    public static float PixelsPerUnit(Camera camera, float depth)
    {
        if (camera.orthographic) return camera.pixelHeight / (2f * MathF.Max(camera.orthographicSize, 1e-4f));
        if (depth <= camera.nearClipPlane) return float.PositiveInfinity;
        return camera.pixelHeight / (2f * depth * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad));
    }
}
