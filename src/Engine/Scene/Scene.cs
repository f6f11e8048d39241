namespace Korvessa.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>The index among the registered scenes (0 boot, 1 "Main"); -1 for scenes that are not registered.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    public SceneObject[] GetRootObjects() => [.. roots];

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    public override string ToString() => $"{name} ({buildIndex})";
}
