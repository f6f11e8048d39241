using System.Diagnostics.CodeAnalysis;

namespace Korvessa.Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// A destroyed object compares as gone: <c>obj == null</c> is true and <c>if (obj)</c> is false once it has been
/// destroyed (at the end of the frame after <see cref="Destroy"/>, at once after <see cref="DestroyImmediate"/>).
/// <c>obj is null</c> only tests the reference itself, so use <c>== null</c>, the bool conversion or <see cref="IsAlive"/>.
/// </summary>
public abstract partial class EngineObject
{
    private static int _lastInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref _lastInstanceId);

    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Set while its destroy runs, so a destroy asked for from its own callbacks does not start over.</summary>
    internal bool destroying;

    public abstract string name { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    public int GetInstanceID() => _instanceId;

    /// <summary>True when the reference is set and the object is not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static implicit operator bool([NotNullWhen(true)] EngineObject? obj) => Exists(obj);

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftGone = !Exists(left), rightGone = !Exists(right);
        if (leftGone || rightGone) return leftGone && rightGone;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _instanceId;

    public override string ToString() => destroyed ? $"{name} (destroyed)" : name;

    /// <summary>Marks the object (a scene object with its children, or one component) for destruction at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => DestroyQueue.Enqueue(obj, delay);

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => DestroyQueue.DestroyNow(obj);

    /// <summary>Keeps a root object (and its children) alive when scenes are replaced.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var target = obj as SceneObject ?? (obj as Component)?.sceneObject;
        if (target is null || target.destroyed) return;
        SceneManager.MoveToDontDestroyOnLoad(target.transform.root.sceneObject);
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>The first live component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneManager.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneManager.FindAll<T>(includeInactive);
}
