using Korvessa.Engine;

namespace Velgor.IsVelgorer;

/// <summary>Hides its scene object as soon as it is created.</summary>
public sealed class IsVelgorerToggle : Behaviour
{
    protected override void Awake() => sceneObject.SetActive(false);
}
