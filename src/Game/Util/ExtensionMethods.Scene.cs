using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class ExtensionMethods
{
    public static void SetTagRecursively(this SceneObject obj, string tag)
    {
        obj.tag = tag;
        foreach (var child in obj.transform) child.sceneObject.SetTagRecursively(tag);
    }

    public static void SetLayerRecursively(this SceneObject obj, int newLayer)
    {
        obj.layer = newLayer;
        foreach (var child in obj.transform) child.sceneObject.SetLayerRecursively(newLayer);
    }

    /// <summary>The first transform with the tag, depth first, a transform before its children.</summary>
    public static Transform? GetTransformWithTagRecursively(this Transform obj, string tag) => FindTransformWithTagRecursively(obj, tag);

    public static Transform? FindTransformWithTagRecursively(Transform obj, string tag)
    {
        if (obj.CompareTag(tag)) return obj;
        foreach (var child in obj)
        {
            if (FindTransformWithTagRecursively(child, tag) is { } found) return found;
        }

        return null;
    }

    public static List<Transform> GetTransformsWithTagRecursively(this Transform obj, string tag)
    {
        var transforms = new List<Transform>();
        FindTransformsWithTagRecursively(obj, transforms, tag);
        return transforms;
    }

    public static void FindTransformsWithTagRecursively(Transform obj, List<Transform> transforms, string tag)
    {
        if (obj.CompareTag(tag)) transforms.Add(obj);
        foreach (var child in obj) FindTransformsWithTagRecursively(child, transforms, tag);
    }

    public static List<T> ToComponentList<T>(this IEnumerable<Component> list) where T : class =>
        [.. list.Select(c => c.GetComponent<T>()).OfType<T>()];

    public static List<SceneObject> ToSceneObjectList(this IEnumerable<Component> list) => [.. list.Select(c => c.sceneObject)];

    public static List<Transform> ToTransformList(this IEnumerable<Component> list) => [.. list.Select(c => c.transform)];

    public static void SetLeft(this RectTransform rt, float left) => rt.offsetMin = new Vector2(left, rt.offsetMin.Y);

    public static void SetRight(this RectTransform rt, float right) => rt.offsetMax = new Vector2(-right, rt.offsetMax.Y);

    public static void SetTop(this RectTransform rt, float top) => rt.offsetMax = new Vector2(rt.offsetMax.X, -top);

    public static void SetBottom(this RectTransform rt, float bottom) => rt.offsetMin = new Vector2(rt.offsetMin.X, bottom);

    /// <summary>Moves the pivot while the rectangle stays where it is on screen.</summary>
    public static void SetPivot(this RectTransform? rectTransform, Vector2 pivot)
    {
        if (rectTransform is null) return;
        var size = rectTransform.rect.size;
        var delta = rectTransform.pivot - pivot;
        // Taken before the pivot changes: the anchors may re-place the object when it does.
        var local = rectTransform.localPosition;
        rectTransform.pivot = pivot;
        rectTransform.localPosition = local - new Vector3(delta.X * size.X, delta.Y * size.Y, 0);
    }

    /// <summary>The anchored position in <paramref name="to"/> that puts its centre over the centre of <paramref name="from"/>.</summary>
    public static Vector2 SwitchToRectTransform(this RectTransform from, RectTransform to)
    {
        var screen = RectTransformUtility.LocalPointToScreenPoint(from, from.rect.center);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screen, out var local);
        return to.anchoredPosition + local - to.rect.center;
    }

    // Editor debug circles: drawn only in an editor's scene view, which this build does not have.
    public static void DrawDiscXZ(Vector3 position, float radius)
    {
    }

    public static void DrawDiscXY(Vector3 position, float radius)
    {
    }

    public static void DrawDisc(Matrix4x4 mat, float radius)
    {
    }

    public static void DrawDiscDashes(Vector3 position, float radius)
    {
    }

    /// <summary>Debug text in the world: nothing is drawn in this build.</summary>
    public static void DrawString(string text, Vector3 worldPos, Color? textColor = null, Color? backColor = null)
    {
    }
}
