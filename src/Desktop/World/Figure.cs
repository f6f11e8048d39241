using Korvessa.Engine;

namespace Korvessa.Desktop.World;

/// <summary>
/// A primitive drawn at its object's transform in one colour. The renderer draws every enabled figure;
/// figures register themselves so a frame never searches the scene.
/// </summary>
public sealed class Figure : Behaviour
{
    private static readonly List<Figure> active = [];

    public static IReadOnlyList<Figure> Active => active;

    public Primitive shape { get; set; }

    public Color color { get; set; } = Color.white;

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable() => active.Remove(this);

    /// <summary>Forgets registrations when the engine drops every object without callbacks.</summary>
    internal static void ResetRegistry() => active.Clear();

    static Figure() => EngineLoop.AddResetHandler(ResetRegistry);
}
