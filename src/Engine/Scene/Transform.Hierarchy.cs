/*
 * Moves transforms between parents, sibling positions and scenes. A root is listed as a
 * SceneObject in its scene's roots, a child as a Transform in its parent's children, and Unlink
 * removes it from whichever list applies. Code that changes a link must keep parentValue, that
 * list and the owner's sceneValue in step, then mark the cached world values stale.
 */
using System.Numerics;

namespace Korvessa.Engine;

public partial class Transform
{
    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; without it the
    /// local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed) return;
        // IsChildOf also returns true for the transform itself, so this rejects self-parenting as
        // well as cycles, which would make the upward walks endless.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot make \"{newParent.name}\" the parent of its own ancestor \"{name}\"");
        if (ReferenceEquals(newParent, parentValue)) return;

        // Captured before unlinking, because these values depend on the old parent.
        var worldPosition = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        Unlink();
        parentValue = newParent;
        if (newParent is null)
        {
            owner.sceneValue.roots.Add(owner);
        }
        else
        {
            newParent.children.Add(this);
            // Compared by reference, so the subtree is walked only when the scene really changes.
            if (!ReferenceEquals(newParent.owner.sceneValue, owner.sceneValue)) SetSceneOfTree(newParent.owner.sceneValue);
        }

        MarkDirtyForced();
        if (worldPositionStays)
        {
            // The setters convert through the new parent, so parentValue must already be set.
            position = worldPosition;
            rotation = worldRot;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // With a world scale of 2 under a parent scale of 4, the local scale becomes 0.5.
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }

        // Comes last because it can run behaviour callbacks, which then see the finished link and
        // placement.
        owner.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => parentValue is null ? owner.sceneValue.roots.IndexOf(owner) : parentValue.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentValue is null)
        {
            var roots = owner.sceneValue.roots;
            roots.Remove(owner);
            roots.Insert(Math.Clamp(index, 0, roots.Count), owner);
            return;
        }

        var siblings = parentValue.children;
        siblings.Remove(this);
        // Clamped after the removal: with three siblings the list now holds two, so int.MaxValue
        // becomes 2 and the transform goes last.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Version++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the whole tree into another scene (root objects only).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (parentValue is not null) throw new InvalidOperationException($"Only root objects can change scene (\"{name}\" has a parent)");
        // Must precede SetSceneOfTree, which overwrites the reference to the old scene.
        owner.sceneValue.roots.Remove(owner);
        SetSceneOfTree(scene);
        scene.roots.Add(owner);
    }

    /// <summary>Takes over parent, children, placement and sibling position of the transform being replaced.</summary>
    internal void TakePlaceOf(Transform old)
    {
        _localPositionValue = old._localPositionValue;
        _localRotationValue = old._localRotationValue;
        _localScaleValue = old._localScaleValue;
        parentValue = old.parentValue;
        // A root needs no such swap, because the scene's roots hold the owner, which stays the
        // same.
        if (parentValue is not null) parentValue.children[parentValue.children.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            child.parentValue = this;
            children.Add(child);
        }

        old.children.Clear();
        old.parentValue = null;
        MarkDirtyForced();
    }

    /// <summary>
    /// DestroyTree calls this on the top transform only, after the behaviour callbacks; links
    /// inside the destroyed tree stay.
    /// </summary>
    internal void DetachForDestroy() => Unlink();

    private void Unlink()
    {
        if (parentValue is null) owner.sceneValue.roots.Remove(owner);
        else parentValue.children.Remove(this);
        parentValue = null;
    }

    private void SetSceneOfTree(Scene scene)
    {
        owner.sceneValue = scene;
        foreach (var child in children) child.SetSceneOfTree(scene);
    }

    /// <summary>
    /// A zero parent scale cannot be undone by division, so the world value is kept as the local
    /// one.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
