using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Shakes the object it sits on and lets it settle back where it was.</summary>
public sealed class CameraShake : Behaviour
{
    private Tween _shake;

    public void Shake(float duration, float strength)
    {
        _shake.Kill(complete: true);
        _shake = Tweens.ShakePosition(transform, duration, strength).SetUpdate(ignoreTimeScale: true);
    }
}
