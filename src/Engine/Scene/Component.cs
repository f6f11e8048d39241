namespace Korvessa.Engine;

/// <summary>A part of a scene object. Create components with <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject sceneObject => owner;

    public Transform transform => owner.transform;

    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set => owner.name = value;
    }

    public string tag
    {
        get => owner.tag;
        set => owner.tag = value;
    }

    public bool CompareTag(string value) => owner.CompareTag(value);

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        owner.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);

    /// <summary>Called when the component is destroyed (after OnDestroy for behaviours); engine components release their registrations here.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called after the object's active-in-hierarchy state changed; engine components (colliders) keep their registrations in step here.</summary>
    internal virtual void OnHierarchyActiveChanged() { }
}
