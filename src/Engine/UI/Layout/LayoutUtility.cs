namespace Korvessa.Engine;

/// <summary>
/// What a layout reads of an object, axis 0 = width, 1 = height. Preferred size: a layout element's when
/// set, else a layout group's content, else a label's text, else the rectangle as it is.
/// </summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        if (rect.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } element)
        {
            var set = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (set >= 0f) return set;
        }

        if (rect.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group) return group.PreferredSize(axis);
        if (rect.GetComponent<Text>() is { isActiveAndEnabled: true } text) return axis == 0 ? text.preferredWidth : text.preferredHeight;
        var size = rect.rect.size;
        return axis == 0 ? size.X : size.Y;
    }

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        rect.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } element
            ? axis == 0 ? element.flexibleWidth : element.flexibleHeight
            : 0f;

    /// <summary>Whether a child takes part in its parent's layout: active, a rectangle, not ignored.</summary>
    public static bool TakesPart(Transform child) =>
        child is RectTransform && child.sceneObject.activeSelf &&
        child.GetComponent<LayoutElement>() is not { isActiveAndEnabled: true, ignoreLayout: true };
}
