namespace Korvessa.Engine;

/// <summary>
/// While a template or scene is being built, Awake and OnEnable wait; when the outermost build ends, every
/// Awake of what was built runs, then every OnEnable, so a tree's components see each other fully built.
/// </summary>
internal static class SceneBuild
{
    private static int depth;
    private static List<Component> added = [];

    public static bool IsSuspended => depth > 0;

    public static void Begin() => depth++;

    public static void Record(Component component) => added.Add(component);

    public static void End()
    {
        if (depth == 0) throw new InvalidOperationException("SceneBuild.End without Begin");
        if (--depth > 0) return;
        var built = added;
        added = [];
        for (int i = 0; i < built.Count; i++)
        {
            if (built[i] is Behaviour b) BehaviourRegistry.AwakeIfActive(b);
        }

        for (int i = 0; i < built.Count; i++)
        {
            var c = built[i];
            if (c is Behaviour b) BehaviourRegistry.Refresh(b);
            else if (!c.destroyed) c.OnHierarchyActiveChanged();
        }
    }

    public static void Reset()
    {
        depth = 0;
        added = [];
    }
}
