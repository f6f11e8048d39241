/*
 * Searches the loaded scenes for active objects by name, path or tag. Each search walks the scene
 * roots depth first, in list order, and keeps no index, so its cost grows with the number of
 * active objects. An inactive object hides its whole subtree. FindInTree picks candidates by the
 * last name in the path and PathMatches checks the names above them; both tag searches go through
 * FindAllWithTag and CollectTagged.
 */
namespace Korvessa.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// An active object in the loaded scenes by name ("Board") or by path ("Level/Board/Slot 3": each name must be
    /// the parent of the next; a leading '/' anchors the first name at a scene root). Null when none.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        // Read before the split, which drops empty entries and with them the leading slash.
        bool anchored = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // An empty string or "/" leaves no names; past this point parts[^1] is valid.
        if (parts.Length == 0) return null;
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.roots)
            {
                if (FindInTree(root, parts, anchored) is { } found) return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => FindAllWithTag(tag, firstOnly: true).FirstOrDefault();

    public static SceneObject[] FindObjectsWithTag(string tag) => [.. FindAllWithTag(tag, firstOnly: false)];

    private static SceneObject? FindInTree(SceneObject node, string[] parts, bool anchored)
    {
        if (!node.activeInHierarchyValue) return null;
        if (node._objectName == parts[^1] && PathMatches(node, parts, anchored)) return node;
        foreach (var child in node.transformValue.children)
        {
            if (FindInTree(child.owner, parts, anchored) is { } found) return found;
        }

        return null;
    }

    /// <summary>
    /// Walks upward from the node, matching names from last to first. For "Level/Board" the node
    /// must be Board and its parent Level; t then rests on Level, which must have no parent when
    /// anchored.
    /// </summary>
    private static bool PathMatches(SceneObject node, string[] parts, bool anchored)
    {
        var t = node.transformValue;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (t is null || t.owner._objectName != parts[i]) return false;
            if (i > 0) t = t.parentValue;
        }

        return !anchored || t?.parentValue is null;
    }

    private static List<SceneObject> FindAllWithTag(string tag, bool firstOnly)
    {
        var results = new List<SceneObject>();
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.roots)
            {
                CollectTagged(root, tag, results, firstOnly);
                if (firstOnly && results.Count > 0) return results;
            }
        }

        return results;
    }

    private static void CollectTagged(SceneObject node, string tag, List<SceneObject> results, bool firstOnly)
    {
        if (!node.activeInHierarchyValue) return;
        if (node.CompareTag(tag))
        {
            results.Add(node);
            if (firstOnly) return;
        }

        foreach (var child in node.transformValue.children)
        {
            CollectTagged(child.owner, tag, results, firstOnly);
            // The list starts empty in FindAllWithTag, so a non-empty one means a match was found
            // below.
            if (firstOnly && results.Count > 0) return;
        }
    }
}
