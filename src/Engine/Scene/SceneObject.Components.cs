using System.Diagnostics.CodeAnalysis;

namespace Korvessa.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a component. On an active object a behaviour's Awake and OnEnable run before this returns (inside a
    /// template build they wait for the end of the build). Adding a <see cref="Transform"/> subtype replaces the
    /// object's transform, keeping its parent, children and placement.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{name}\"");
        var component = new T();
        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
            return component;
        }

        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time; the type needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{name}\"");
        var component = (Component)Activator.CreateInstance(type)!;
        if (component is Transform replacement) ReplaceTransform(replacement);
        else Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        }

        return null;
    }

    /// <summary>The first component whose type's short or full name is <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            if (c.destroyed) continue;
            var type = c.GetType();
            if (type.Name == typeName || type.FullName == typeName) return c;
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return [.. found];
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (no allocation beyond the list).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) results.Add(t);
        }
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in transformValue.children)
        {
            if (child.owner.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(found, includeInactive);
        return [.. found];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transformValue.children) child.owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformValue; t is not null; t = t.parentValue)
        {
            if (!includeInactive && !t.owner.activeInHierarchy) continue;
            if (t.owner.GetComponent<T>() is { } found) return found;
        }

        return null;
    }

    private void Attach(Component component)
    {
        component.owner = this;
        components.Add(component);
        if (SceneBuild.IsSuspended)
        {
            SceneBuild.Record(component);
            return;
        }

        if (component is Behaviour b) BehaviourRegistry.Refresh(b);
        else component.OnHierarchyActiveChanged();
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = transformValue;
        replacement.owner = this;
        replacement.TakePlaceOf(old);
        components[components.IndexOf(old)] = replacement;
        transformValue = replacement;
        old.destroyed = true;
    }

    internal void DestroyComponent(Component component)
    {
        if (component.destroyed || component.destroying || destroying) return;
        component.destroying = true;
        if (component is Behaviour b) BehaviourRegistry.Destroy(b);
        component.OnRemoved();
        component.destroyed = true;
        components.Remove(component);
    }
}
