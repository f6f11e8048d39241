namespace Korvessa.Engine;

/// <summary>Helpers shared by the UI components.</summary>
public static class UIObjects
{
    /// <summary>The object's rect transform, replacing its plain transform on first use.</summary>
    public static RectTransform RectTransformOf(SceneObject sceneObject) =>
        sceneObject.transform as RectTransform ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>A new UI object under <paramref name="parent"/> with a rect transform.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var created = new SceneObject(name, parent);
        RectTransformOf(created);
        return created;
    }

    /// <summary>The product of the group alphas above and on the object, honouring ignoreParentGroups.</summary>
    public static float GroupAlpha(Transform transform)
    {
        var alpha = 1f;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } group)
            {
                alpha *= group.alpha;
                if (group.ignoreParentGroups) break;
            }
        }

        return alpha;
    }

    /// <summary>False when a group above or on the object turns interaction or pointer hits off.</summary>
    public static bool GroupsAllow(Transform transform, bool raycast)
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } group)
            {
                if (raycast ? !group.blocksRaycasts : !group.interactable) return false;
                if (group.ignoreParentGroups) break;
            }
        }

        return true;
    }
}
