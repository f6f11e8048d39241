/*
 * Fits a rectangle to its content and remembers what the fit was based on. NeedsLayout compares
 * that memory with the present label and asks any active layout group beside it; Fit applies the
 * sizes and refreshes the memory. It is registered with LayoutRebuilder only while enabled.
 */
namespace Korvessa.Engine;

/// <summary>Sizes its own rectangle to its content's preferred size (a layout group's or a label's) along the axes asked.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    private FitMode _horizontalFitValue;
    private FitMode _verticalFitValue;
    private bool _dirty = true;
    private string? _lastText;
    private float _lastFontSize;

    public FitMode horizontalFit { get => _horizontalFitValue; set => Set(ref _horizontalFitValue, value); }
    public FitMode verticalFit { get => _verticalFitValue; set => Set(ref _verticalFitValue, value); }

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    public void SetLayoutDirty() => _dirty = true;

    /// <summary>
    /// Text is compared by reference, which avoids reading the characters; an equal but newly built
    /// string merely causes one more fit.
    /// </summary>
    internal bool NeedsLayout() =>
        _dirty ||
        GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group && group.NeedsLayout() ||
        GetComponent<Text>() is { } text && (!ReferenceEquals(text.text, _lastText) || text.fontSize != _lastFontSize);

    internal void Fit()
    {
        var rect = rectTransform;
        // Width goes first because a preferred height can depend on it, as a grid's row count
        // does.
        if (horizontalFit == FitMode.PreferredSize) rect.SetSizeWithCurrentAnchors(0, LayoutUtility.GetPreferredSize(rect, 0));
        if (verticalFit == FitMode.PreferredSize) rect.SetSizeWithCurrentAnchors(1, LayoutUtility.GetPreferredSize(rect, 1));
        _dirty = false;
        var label = GetComponent<Text>();
        _lastText = label?.text;
        _lastFontSize = label?.fontSize ?? 0f;
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    protected override void OnEnable()
    {
        _dirty = true;
        LayoutRebuilder.Register(this);
    }

    protected override void OnDisable() => LayoutRebuilder.Unregister(this);
}
