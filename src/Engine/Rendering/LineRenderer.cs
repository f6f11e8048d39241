using System.Numerics;

namespace Korvessa.Engine;

/// <summary>A polyline the host draws as a flat strip, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Behaviour
{
    private static readonly List<LineRenderer> _enabledLines = [];

    private Vector3[] _points = [];

    public static IReadOnlyList<LineRenderer> All => _enabledLines;

    /// <summary>Points in world space, or in the object's local space when false.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>Bumped when the points change.</summary>
    public int Version { get; private set; }

    public int positionCount
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var resized = _points;
            Array.Resize(ref resized, value);
            _points = resized;
            Version++;
        }
    }

    public ReadOnlySpan<Vector3> Positions => _points;

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 position)
    {
        _points[index] = position;
        Version++;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (_points.Length != positions.Length) _points = new Vector3[positions.Length];
        positions.CopyTo(_points);
        Version++;
    }

    /// <summary>A point in world space whatever <see cref="useWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? _points[index] : transform.TransformPoint(_points[index]);

    protected override void OnEnable()
    {
        if (!_enabledLines.Contains(this)) _enabledLines.Add(this);
    }

    protected override void OnDisable() => _enabledLines.Remove(this);

    internal static void Reset() => _enabledLines.Clear();
}
