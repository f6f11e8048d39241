using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position (pivot offset from the anchor point)
/// and a size delta (size beyond the anchors' span). Add it with AddComponent&lt;RectTransform&gt;();
/// it replaces the object's transform. Local position stays the source of truth for placement code
/// (tweens, followers), and the anchored position is kept in step when the parent's rectangle changes.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 _half = new(0.5f);

    private Vector2 _anchorMinValue = _half;
    private Vector2 _anchorMaxValue = _half;
    private Vector2 _pivotValue = _half;
    private Vector2 _sizeDeltaValue = new(100f, 100f);
    private Vector2 _anchoredPositionValue;
    private Vector2 _lastWrittenLocal;
    private Vector2 _lastReference;
    private Transform? _lastParent;
    private bool _synced;

    public Vector2 anchorMin
    {
        get => _anchorMinValue;
        set => Change(ref _anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMaxValue;
        set => Change(ref _anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => _pivotValue;
        set => Change(ref _pivotValue, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDeltaValue;
        set => Change(ref _sizeDeltaValue, value);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPositionValue;
        }
        set
        {
            Sync();
            _anchoredPositionValue = value;
            Sync();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The rectangle in this object's own space; its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivotValue * size, size);
        }
    }

    /// <summary>Rotation about the z axis in degrees.</summary>
    public float zRotation
    {
        get => localEulerAngles.Z;
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        // Sync first so the new values are not mistaken for a move by hand, as a parent pivot off centre would be.
        Sync();
        _anchorMinValue = Vector2.Zero;
        _anchorMaxValue = Vector2.One;
        _sizeDeltaValue = Vector2.Zero;
        _anchoredPositionValue = Vector2.Zero;
        Sync();
        SyncChildren();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var delta = _sizeDeltaValue;
        if (axis == 0) delta.X = size - parentSize.X * (_anchorMaxValue.X - _anchorMinValue.X);
        else delta.Y = size - parentSize.Y * (_anchorMaxValue.Y - _anchorMinValue.Y);
        sizeDelta = delta;
    }

    /// <summary>The four corners in world space (screen pixels under an overlay canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    internal Vector2 Size() => ParentSize() * (_anchorMaxValue - _anchorMinValue) + _sizeDeltaValue;

    private Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    // The point in the parent's space the anchored position is measured from.
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var parentRect = p.rect;
        var anchor = Vector2.Lerp(_anchorMinValue, _anchorMaxValue, _pivotValue);
        return parentRect.position + parentRect.size * anchor;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Sync();
        field = value;
        Sync();
        SyncChildren();
    }

    /// <summary>Brings this rectangle and every ancestor's up to date (before reading world placement).</summary>
    internal void SyncChain()
    {
        if (parent is RectTransform p) p.SyncChain();
        Sync();
    }

    /// <summary>
    /// Re-derives the anchored position when someone moved the object since the last sync (measured
    /// from the new parent's anchor point when the parent changed too), then writes the local
    /// position the anchors call for. A reparented object that was not moved keeps its anchored position.
    /// </summary>
    internal void Sync()
    {
        var local = localPosition;
        var reference = AnchorReference();
        var moved = new Vector2(local.X, local.Y) != _lastWrittenLocal;
        if (!_synced || moved)
            _anchoredPositionValue = new Vector2(local.X, local.Y) - (_synced && ReferenceEquals(_lastParent, parent) ? _lastReference : reference);

        var target = reference + _anchoredPositionValue;
        if (target.X != local.X || target.Y != local.Y) localPosition = new Vector3(target, local.Z);
        _lastWrittenLocal = target;
        _lastReference = reference;
        _lastParent = parent;
        _synced = true;
    }

    /// <summary>Syncs the children below after this rectangle changed.</summary>
    internal void SyncChildren()
    {
        for (var i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Sync();
                child.SyncChildren();
            }
        }
    }
}
