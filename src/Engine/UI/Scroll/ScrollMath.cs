using System.Numerics;

namespace Korvessa.Engine;

/// <summary>The arithmetic of the scroll view, one axis at a time.</summary>
public static class ScrollMath
{
    /// <summary>How far to move content spanning min..max so it covers view min..max at the nearer end (0 when it does).</summary>
    public static float Offset(float contentMin, float contentMax, float viewMin, float viewMax)
    {
        if (contentMin > viewMin + 0.001f) return viewMin - contentMin;
        if (contentMax < viewMax - 0.001f) return viewMax - contentMax;
        return 0f;
    }

    /// <summary>How much of a pull past the end is held back while dragging: more the further it goes, never a whole view.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? overStretching : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One frame of released motion on one axis: pulled back by a spring when past an end and elastic,
    /// else gliding with its speed decaying to <paramref name="decelerationRate"/> per second; speeds under
    /// one unit a second stop.
    /// </summary>
    public static (float Position, float Velocity) Glide(float position, float velocity, float offset, bool elastic, bool inertia,
        float smoothTime, float decelerationRate, float deltaTime)
    {
        if (elastic && offset != 0f)
        {
            var speed = velocity;
            var moved = Mathf.SmoothDamp(position, position + offset, ref speed, smoothTime, deltaTime);
            if (MathF.Abs(speed) < 1f) speed = 0f;
            // Within a tenth of a unit counts as there, so the spring does not creep on for ever.
            if (MathF.Abs(position + offset - moved) < 0.1f) return (position + offset, 0f);
            return (moved, speed);
        }

        if (!inertia) return (position, 0f);
        velocity *= MathF.Pow(decelerationRate, deltaTime);
        if (MathF.Abs(velocity) < 1f) velocity = 0f;
        return (position + velocity * deltaTime, velocity);
    }

    /// <summary>0 at the low end, 1 at the high end; 0 when the content is no bigger than the view.</summary>
    public static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        var travel = contentSize - viewSize;
        if (travel <= 0.001f) return contentMin > viewMin ? 1f : 0f;
        return (viewMin - contentMin) / travel;
    }

    /// <summary>The content's rectangle in the view's local space (bounds of its corners).</summary>
    public static Rect BoundsIn(RectTransform view, RectTransform content)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        view.SyncChain();
        Matrix4x4.Invert(view.localToWorldMatrix, out var toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
