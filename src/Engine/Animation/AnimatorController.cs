namespace Korvessa.Engine;

/// <summary>The layers and states an <see cref="Animator"/> runs; one controller may serve many animators.</summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorLayer> _layers = [];

    public string name { get; } = name;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer(layerName, _layers.Count == 0 ? 1f : defaultWeight);
        _layers.Add(layer);
        return layer;
    }
}
