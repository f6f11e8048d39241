namespace Korvessa.Engine;

public sealed partial class SceneObject
{
    /// <summary>Activates or deactivates the object; behaviours below it get OnEnable/OnDisable as their active-in-hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and dispatches what changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var changed = new List<SceneObject>();
        UpdateActiveFlags(changed);
        if (changed.Count == 0) return;
        if (SceneBuild.IsSuspended)
        {
            // Dispatched when the build ends, with everything else it built.
            foreach (var so in changed)
            {
                foreach (var c in so.components) SceneBuild.Record(c);
            }

            return;
        }

        // Awake of everything that just woke before any OnEnable.
        foreach (var so in changed)
        {
            if (!so.activeInHierarchyValue) continue;
            foreach (var c in so.components.ToArray())
            {
                if (c is Behaviour b) BehaviourRegistry.AwakeIfActive(b);
            }
        }

        foreach (var so in changed)
        {
            foreach (var c in so.components.ToArray())
            {
                if (c is Behaviour b) BehaviourRegistry.Refresh(b);
                else if (!c.destroyed) c.OnHierarchyActiveChanged();
            }
        }
    }

    private void UpdateActiveFlags(List<SceneObject> changed)
    {
        var parent = transformValue.parentValue;
        bool now = activeSelfValue && (parent is null || parent.owner.activeInHierarchyValue);
        if (now == activeInHierarchyValue) return;
        activeInHierarchyValue = now;
        changed.Add(this);
        foreach (var child in transformValue.children) child.owner.UpdateActiveFlags(changed);
    }

    /// <summary>Destroys this object and its children now: OnDisable, then OnDestroy, then detach.</summary>
    internal void DestroyTree()
    {
        if (destroying || destroyed) return;
        var all = new List<SceneObject>();
        Collect(all);
        foreach (var so in all) so.destroying = true;
        foreach (var so in all)
        {
            foreach (var c in so.components.ToArray())
            {
                if (c is Behaviour b) BehaviourRegistry.Disable(b);
            }
        }

        foreach (var so in all)
        {
            foreach (var c in so.components.ToArray())
            {
                if (c is Behaviour b) BehaviourRegistry.Destroy(b);
            }
        }

        // Children added by the callbacks above would otherwise live on under a destroyed parent.
        foreach (var so in all)
        {
            foreach (var child in so.transformValue.children.ToArray())
            {
                if (!child.owner.destroying) child.owner.DestroyTree();
            }
        }

        transformValue.DetachForDestroy();
        foreach (var so in all)
        {
            foreach (var c in so.components)
            {
                c.OnRemoved();
                c.destroyed = true;
            }

            so.activeInHierarchyValue = false;
            so.destroyed = true;
        }
    }

    private void Collect(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in transformValue.children) child.owner.Collect(into);
    }
}
