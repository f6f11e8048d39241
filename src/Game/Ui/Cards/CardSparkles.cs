/*
 * Plays a staggered burst of sparkles over the images in Sparkles. Play clears any earlier run
 * through Stop, then gives each image a tween sequence of its own. The image is also that
 * sequence's target, the key by which Stop kills it.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The sparkles of a card's shine: its child images pop up one after the other and fade out.</summary>
public sealed class CardSparkles : Behaviour
{
    public const float PopDuration = 0.25f, FadeDuration = 0.5f, Stagger = 0.08f;

    public Image[] Sparkles = [];

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        Stop();
        IsPlaying = true;
        for (var i = 0; i < Sparkles.Length; i++)
        {
            var sparkle = Sparkles[i];
            sparkle.sceneObject.SetActive(true);
            sparkle.transform.localScale = System.Numerics.Vector3.Zero;
            sparkle.color = sparkle.color.WithAlpha(1f);
            // All sequences last equally long after their delay, so the last image finishes last
            // and ends IsPlaying. With five images it starts at 4 × 0.08 = 0.32 s and ends at 1.07
            // s.
            var last = i == Sparkles.Length - 1;
            Tweens.Sequence()
                .AppendInterval(i * Stagger)
                .Append(Tweens.Scale(sparkle.transform, 1f, PopDuration).SetEase(Ease.OutBack))
                .Append(Tweens.Alpha(() => sparkle.color, c => sparkle.color = c, 0f, FadeDuration))
                .OnComplete(() =>
                {
                    sparkle.sceneObject.SetActive(false);
                    if (last) IsPlaying = false;
                })
                .SetTarget(sparkle)
                .SetLink(sparkle.sceneObject);
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        foreach (var sparkle in Sparkles)
        {
            Tweens.Kill(sparkle);
            sparkle.sceneObject.SetActive(false);
        }
    }
}
