using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Places its active children inside its rectangle. Layout runs only when something it depends on changed
/// (its settings, its size, which children take part) or when asked (<see cref="SetLayoutDirty"/>,
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>); the canvases run pending layouts before they are
/// drawn or hit-tested. Children are anchored to the group's upper-left corner while laid out.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = [];
    private RectOffset _paddingValue = new();
    private TextAnchor _childAlignmentValue = TextAnchor.UpperLeft;
    private bool _dirty = true;
    private int _lastChildCount = -1;
    private int _lastActiveCount = -1;
    private int _lastPaddingVersion = -1;
    private RectOffset? _lastPadding;
    private Vector2 _lastSize;

    // What each child offered at the last layout: preferred width and height, then its own width and height.
    private float[] _lastChildSizes = [];

    public RectOffset padding
    {
        get => _paddingValue;
        set
        {
            _paddingValue = value ?? new RectOffset();
            SetLayoutDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignmentValue;
        set => SetProperty(ref _childAlignmentValue, value);
    }

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    /// <summary>The children laid out at the last rebuild (or just gathered for a preferred size).</summary>
    protected List<RectTransform> rectChildren => _children;

    /// <summary>Asks for a layout before the next draw or hit test.</summary>
    public void SetLayoutDirty() => _dirty = true;

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetLayoutDirty();
    }

    /// <summary>The preferred size of the content along an axis (0 width, 1 height), padding included.</summary>
    public float PreferredSize(int axis)
    {
        GatherChildren();
        return CalculatePreferred(axis);
    }

    protected abstract float CalculatePreferred(int axis);

    /// <summary>Sets the sizes and positions of <see cref="rectChildren"/> inside <paramref name="size"/>.</summary>
    protected abstract void Arrange(Vector2 size);

    internal void Rebuild()
    {
        GatherChildren();
        Arrange(rectTransform.rect.size);
        RememberInputs();
    }

    internal bool NeedsLayout()
    {
        if (_dirty || _lastChildCount != transform.childCount || _lastPaddingVersion != _paddingValue.Version ||
            !ReferenceEquals(_lastPadding, _paddingValue) || _lastSize != rectTransform.rect.size) return true;
        var active = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (LayoutUtility.TakesPart(transform.GetChild(i))) active++;
        }

        return active != _lastActiveCount || ChildSizesChanged();
    }

    // A child that grew or shrank (a label's new text, a resized tile) moves its neighbours.
    private bool ChildSizesChanged()
    {
        var k = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!LayoutUtility.TakesPart(child)) continue;
            var rect = (RectTransform)child;
            var size = rect.rect.size;
            if (_lastChildSizes[k] != LayoutUtility.GetPreferredSize(rect, 0) || _lastChildSizes[k + 1] != LayoutUtility.GetPreferredSize(rect, 1) ||
                _lastChildSizes[k + 2] != size.X || _lastChildSizes[k + 3] != size.Y) return true;
            k += 4;
        }

        return false;
    }

    /// <summary>Taken once the children's own layouts have run too, so a child that sizes itself is seen at its final size.</summary>
    internal void RememberChildSizes()
    {
        if (_lastChildSizes.Length < _children.Count * 4) _lastChildSizes = new float[Math.Max(_children.Count * 4, _lastChildSizes.Length * 2)];
        for (var i = 0; i < _children.Count; i++)
        {
            var size = _children[i].rect.size;
            _lastChildSizes[i * 4] = LayoutUtility.GetPreferredSize(_children[i], 0);
            _lastChildSizes[i * 4 + 1] = LayoutUtility.GetPreferredSize(_children[i], 1);
            _lastChildSizes[i * 4 + 2] = size.X;
            _lastChildSizes[i * 4 + 3] = size.Y;
        }
    }

    /// <summary>Puts a child's upper-left corner at <paramref name="position"/> (from the group's upper-left) with a size.</summary>
    protected void Place(RectTransform child, Vector2 position, Vector2 size)
    {
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        var pivot = child.pivot;
        var anchored = new Vector2(position.X + size.X * pivot.X, -(position.Y + size.Y * (1f - pivot.Y)));
        if (child.anchoredPosition != anchored) child.anchoredPosition = anchored;
    }

    protected static Vector2 CurrentSize(RectTransform child) => child.rect.size;

    private void GatherChildren()
    {
        _children.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (LayoutUtility.TakesPart(child)) _children.Add((RectTransform)child);
        }
    }

    private void RememberInputs()
    {
        _dirty = false;
        _lastChildCount = transform.childCount;
        _lastActiveCount = _children.Count;
        _lastPadding = _paddingValue;
        _lastPaddingVersion = _paddingValue.Version;
        _lastSize = rectTransform.rect.size;
    }

    protected override void OnEnable()
    {
        SetLayoutDirty();
        LayoutRebuilder.Register(this);
    }

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);
}
