namespace Korvessa.Engine;

/// <summary>
/// While a template or scene is being built, Awake and OnEnable wait; when the outermost build ends, every
/// Awake of what was built runs, then every OnEnable, so a tree's components see each other fully built.
/// </summary>
internal static class SceneBuild
{
    private static int _depth;
    private static List<Component> _added = [];

    public static bool IsSuspended => _depth > 0;

    public static void Begin() => _depth++;

    public static void Record(Component component) => _added.Add(component);

    public static void End()
    {
        if (_depth == 0) throw new InvalidOperationException("SceneBuild.End without Begin");
        if (--_depth > 0) return;
        var built = _added;
        _added = [];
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
        _depth = 0;
        _added = [];
    }
}
