using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The crate of a drop zone and how it opens.</summary>
public sealed class BoxedLootAnimations : Behaviour
{
    public const string EmissionProperty = "_EmissionColor";
    public const float ReshowDelay = 1f;
    public const string InitState = "Init", IdleCloseState = "IdleClose", OpenState = "Open", CloseState = "Close";

    public Animator? Anim;
    public MeshFilter? Mesh;
    public MeshRenderer? Box;
    public SceneObject? Outline;
    public ParticleEmitter? FX;

    /// <summary>Flashes white, shrinks away and bursts; a second later the box is back and the caller is told.</summary>
    public void Open(Action onAnimationComplete)
    {
        if (Box is { } box)
        {
            var material = box.material;
            Tweens.Sequence()
                .Append(Tweens.Colour(() => material.GetColor(EmissionProperty), c => material.SetColor(EmissionProperty, c), Color.white, 0.1f))
                .Append(Tweens.Colour(() => material.GetColor(EmissionProperty), c => material.SetColor(EmissionProperty, c), Color.black, 0.2f))
                .SetLink(this);
            Tweens.Scale(box.transform, 0.1f, 0.3f).SetEase(Ease.InBack).SetLink(this).OnComplete(() => box.sceneObject.SetActive(false));
        }

        FX?.Play();
        Tweens.Delay(ReshowDelay, () =>
        {
            Box?.sceneObject.SetActive(true);
            onAnimationComplete();
        }).SetLink(this);
    }
}
