using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class ExtensionMethods
{
    /// <summary>Kills a running tween without completing it; a finished or paused one is left alone.</summary>
    public static void SafeKill(this Tween t)
    {
        if (t.IsActive && t.IsPlaying) t.Kill();
    }

    /// <summary>Shows a ratio tweening as a rounded percentage ("26%" for 0.256); the tween dies with the text.</summary>
    public static Tween TweenPercentageText(this Text t, float startRatio, float endRatio, float duration) =>
        Tweens.Float(startRatio, endRatio, duration, ratio => t.text = PercentText(ratio)).SetLink(t);

    private static string PercentText(float ratio) =>
        MathF.Round(ratio * 100, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture) + "%";

    /// <summary>Fades every graphic under <paramref name="t"/> in from transparent to its own alpha.</summary>
    public static void DOMakeAllChildrenAppear(this Transform t, float duration, Ease ease, Action? onCompleteCallback)
    {
        foreach (var graphic in t.GetComponentsInChildren<Graphic>(true))
        {
            var alpha = graphic.color.a;
            graphic.color = graphic.color.WithAlpha(0);
            var fade = Tweens.Alpha(() => graphic.color, c => graphic.color = c, alpha, duration).SetEase(ease).SetLink(graphic);
            if (onCompleteCallback is not null) fade.OnComplete(onCompleteCallback);
        }
    }

    /// <summary>Each shared material under the object with the renderers that use it.</summary>
    public static Dictionary<Material, HashSet<MeshRenderer>> ResolveSharedMaterials(this SceneObject go)
    {
        var users = new Dictionary<Material, HashSet<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.sharedMaterial is not { } material) continue;
            if (!users.TryGetValue(material, out var set)) users[material] = set = [];
            set.Add(renderer);
        }

        return users;
    }

    /// <summary>Gives the object's renderers one copy per shared material, so changing it leaves other objects alone.</summary>
    public static List<Material> InstantiateSharedMaterials(this SceneObject go)
    {
        var copies = new List<Material>();
        foreach (var (material, renderers) in go.ResolveSharedMaterials())
        {
            var copy = new Material(material);
            foreach (var renderer in renderers) renderer.sharedMaterial = copy;
            copies.Add(copy);
        }

        return copies;
    }

    /// <summary>The extent along an axis of the mesh renderers under <paramref name="t"/>; 0 when there is none.</summary>
    public static float GetAxisSize(this Transform t, Axis axis)
    {
        var renderers = t.GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Length == 0) return 0;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var renderer in renderers)
        {
            var position = Component(renderer.transform.position, axis);
            var extent = Component(renderer.bounds.extents, axis);
            low = MathF.Min(low, position - extent);
            high = MathF.Max(high, position + extent);
        }

        return high - low;
    }

    /// <summary>Turns the body to look along the segment to the next waypoint, keeping its up direction.</summary>
    public static void DoPathLookAt(this Rigidbody rb, int waypointIndex, Vector3[] array, bool softenedTurn, float turnDelay)
    {
        if (waypointIndex < 0 || waypointIndex + 1 >= array.Length) return;
        var segment = array[waypointIndex + 1] - array[waypointIndex];
        if (segment == Vector3.Zero) return;
        var look = Quaternion.LookRotation(segment, rb.transform.up);
        if (softenedTurn) Tweens.Rotate(rb.transform, look, turnDelay).SetLink(rb);
        else rb.transform.rotation = look;
    }

    private static float Component(Vector3 v, Axis axis) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };
}
