using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// A factory for a scene object tree (what designers call a prefab). Instantiating runs the factory inside a
/// build: the Awake of every behaviour in the tree runs when the tree is complete and placed, before any
/// OnEnable, and Start waits for the frame loop.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this._build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/>, keeping the root's local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Create(root =>
    {
        if (parent is not null) root.transform.SetParent(parent, false);
    });

    /// <summary>Builds the tree with its root at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Create(root =>
    {
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(position, rotation);
    });

    /// <summary>Builds the tree and returns its root's component of type T; fails when the root has none.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{name}\" has no {typeof(T).Name} on its root");

    private SceneObject Create(Action<SceneObject> place)
    {
        SceneBuild.Begin();
        try
        {
            var root = _build() ?? throw new InvalidOperationException($"Template \"{name}\" built nothing");
            place(root);
            return root;
        }
        finally
        {
            SceneBuild.End();
        }
    }

    public override string ToString() => name;
}
