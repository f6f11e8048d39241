using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A polyline the host draws as a flat strip, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Behaviour
{
    private static readonly List<LineRenderer> enabledLines = [];

    private Vector3[] points = [];

    public static IReadOnlyList<LineRenderer> all => enabledLines;

    /// <summary>Points in world space, or in the object's local space when false.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>Bumped when the points change.</summary>
    public int version { get; private set; }

    public int positionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var resized = points;
            Array.Resize(ref resized, value);
            points = resized;
            version++;
        }
    }

    public ReadOnlySpan<Vector3> Positions => points;

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 position)
    {
        points[index] = position;
        version++;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (points.Length != positions.Length) points = new Vector3[positions.Length];
        positions.CopyTo(points);
        version++;
    }

    /// <summary>A point in world space whatever <see cref="useWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);

    protected override void OnEnable()
    {
        if (!enabledLines.Contains(this)) enabledLines.Add(this);
    }

    protected override void OnDisable() => enabledLines.Remove(this);

    internal static void Reset() => enabledLines.Clear();
}
