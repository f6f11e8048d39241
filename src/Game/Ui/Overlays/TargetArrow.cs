using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A scrolling dashed line on the ground from a dragged soldier's row to the cell before the enemy it
/// would attack, with a tip at the enemy's end. The dashes are flat quads slid along the line by the
/// scrolling offset (the line itself carries no texture).
/// </summary>
public sealed class TargetArrow : Behaviour
{
    public const int DashCount = 48;
    public const float DashSpacing = 0.5f;

    private static TargetArrow? _instance;

    public float LineZOffset = 0.2f;
    public float ScrollingSpeed = 1.5f;
    public LineRenderer? Line;
    public Transform? ArrowTip;
    private Transform? _target;
    private Vector3 _endPos;

    private readonly Vector3[] _points = new Vector3[2];
    private readonly List<Transform> _dashes = [];

    static TargetArrow() => EngineLoop.AddResetHandler(() => _instance = null);

    /// <summary>The scene's arrow (the board input shows it while a soldier is dragged).</summary>
    public static TargetArrow? Instance => Exists(_instance) ? _instance : _instance = FindObjectOfType<TargetArrow>();

    /// <summary>The line's scrolling offset, as a texture offset would be.</summary>
    public Vector2 TextureOffset { get; private set; }

    public Transform? Target => _target;

    public Vector3 EndPos => _endPos;

    public bool IsShown => Line is not null && Line.positionCount == 2;

    /// <summary>Builds the arrow under <paramref name="parent"/>: the line, the dashes and the tip, hidden.</summary>
    public static TargetArrow Create(Transform? parent, TargetArrowValues values)
    {
        var root = new SceneObject(nameof(TargetArrow), parent);
        var arrow = root.AddComponent<TargetArrow>();
        arrow.LineZOffset = values.LineZOffset;
        arrow.ScrollingSpeed = values.ScrollingSpeed;
        var line = root.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.22f;
        line.startColor = new Color(1f, 1f, 1f, 0.35f);
        line.endColor = new Color(1f, 0.35f, 0.25f, 0.55f);
        line.positionCount = 0;
        arrow.Line = line;
        var dash = UnitPalette.Unlit(new Color(1f, 0.96f, 0.85f, 0.95f));
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var i = 0; i < DashCount; i++)
        {
            var part = Shapes.Part(PrimitiveType.Quad, root.transform, "Dash", Vector3.Zero, new Vector3(0.16f, 0.26f, 1f), dash, shadows: false);
            part.transform.localRotation = flat;
            part.SetActive(false);
            arrow._dashes.Add(part.transform);
        }

        var tip = Shapes.Part(PrimitiveType.Cone, root.transform, "ArrowTip", Vector3.Zero, new Vector3(0.55f, 0.3f, 0.18f),
            UnitPalette.Unlit(new Color(1f, 0.35f, 0.25f)), shadows: false);
        // The cone's axis (y) is laid along the world forward axis, so the tip points at the enemy.
        tip.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        tip.SetActive(false);
        arrow.ArrowTip = tip.transform;
        _instance = arrow;
        return arrow;
    }

    public void Show(Transform from, Vector3 to)
    {
        _endPos = new Vector3(to.X, 0.2f, to.Z - 1f);
        _target = from;
        _points[1] = new Vector3(_endPos.X, 0.2f, from.position.Z + 0.2f);
        _points[0] = _endPos + Vector3.UnitZ * LineZOffset;
        Line?.SetPositions(_points);
        if (ArrowTip is not null)
        {
            ArrowTip.position = _endPos;
            OverlayLook.Show(ArrowTip.sceneObject, true);
        }

        PlaceDashes();
    }

    public void Hide()
    {
        Line?.SetPositions([]);
        if (ArrowTip is not null) OverlayLook.Show(ArrowTip.sceneObject, false);
        _target = null;
        foreach (var dash in _dashes) OverlayLook.Show(dash.sceneObject, false);
    }

    protected override void Update()
    {
        TextureOffset = new Vector2(Time.time * ScrollingSpeed, 0f);
        if (!IsShown) return;
        if (_target is not null && _target)
        {
            _points[1] = new Vector3(_endPos.X, _endPos.Y, _target.position.Z + 0.2f);
            Line!.SetPosition(1, _points[1]);
        }

        PlaceDashes();
    }

    // Dashes every DashSpacing from the soldier's end towards the target, slid by the scrolling offset.
    private void PlaceDashes()
    {
        if (!IsShown) return;
        var from = Line!.GetPosition(1);
        var to = Line.GetPosition(0);
        var length = Vector3.Distance(from, to);
        var direction = length > 1e-4f ? (to - from) / length : Vector3.UnitZ;
        var phase = (TextureOffset.X % 1f + 1f) % 1f * DashSpacing;
        for (var i = 0; i < _dashes.Count; i++)
        {
            var along = phase + i * DashSpacing;
            var shown = along < length - 0.15f;
            OverlayLook.Show(_dashes[i].sceneObject, shown);
            if (shown) _dashes[i].position = from + direction * along + new Vector3(0f, 0.01f, 0f);
        }
    }
}
