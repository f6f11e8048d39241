namespace Korvessa.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> placing it under
/// its parent, and its components in the order they were added. A new object starts active, at the root of
/// the active scene (or of the scene being loaded).
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string _objectName;
    private int _layerValue;
    internal bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal Transform transformValue;
    internal Scene sceneValue;
    internal readonly List<Component> components = [];

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        _objectName = name ?? throw new ArgumentNullException(nameof(name));
        transformValue = new Transform();
        transformValue.owner = this;
        components.Add(transformValue);
        sceneValue = SceneManager.SceneForNewObjects;
        sceneValue.roots.Add(this);
        activeInHierarchyValue = true;
        if (parent is not null) transformValue.SetParent(parent, false);
    }

    public override string name
    {
        get => _objectName;
        set => _objectName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string tag { get; set; } = Untagged;

    /// <summary>The physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layerValue;
        set => _layerValue = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0 to 31");
    }

    public Transform transform => transformValue;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene scene => sceneValue;

    public bool activeSelf => activeSelfValue;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy => activeInHierarchyValue;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);
}
