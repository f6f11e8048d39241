using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Over an enemy in a grenade's reach: an arrow pointing down at it and, while previewing, its life bar
/// falling from the current to the predicted value, with a skull when the grenade would kill it.
/// </summary>
public sealed class TargetPreviewArrow : Behaviour
{
    public static readonly Color ArrowRed = new(0.9f, 0.2f, 0.18f);

    public SceneObject? PreviewLife, SkullRoot;
    public Image? ArrowImage, LifeBarBGImage, YellowBar, RedBar;
    private Tween _apparitionTween, _colorTween, _barColorTween;
    public Color YellowBarColor = new(1f, 0.82f, 0.24f);
    public bool InPreview;
    private Transform? _follow;

    /// <summary>The object the arrow hangs over (raised by 2 units), placed late every frame.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            _follow = value;
            LateUpdate();
        }
    }

    public bool FlashRunning => _barColorTween.IsActive;

    protected override void OnEnable()
    {
        if (ArrowImage is not null) ArrowImage.color = ArrowRed;
    }

    protected override void LateUpdate()
    {
        if (_follow is null || !_follow) return;
        if (OverlayLook.ScreenPoint(_follow.position + Vector3.UnitY * 2f, out var screen)) transform.position = new Vector3(screen.X, screen.Y, 0f);
    }

    public void ShowDamage(float startRatio, float endRatio)
    {
        KillIfPlaying(ref _apparitionTween);
        KillIfPlaying(ref _colorTween);
        KillIfPlaying(ref _barColorTween);
        OverlayLook.Show(SkullRoot, false);
        if (LifeBarBGImage is not null) LifeBarBGImage.color = new Color(0f, 0f, 0f, 0.5f);
        if (YellowBar is not null)
        {
            var yellow = YellowBar;
            yellow.color = YellowBarColor;
            _barColorTween = Tweens.Colour(() => yellow.color, c => yellow.color = c, Color.white, 0.75f)
                .SetLoops(-1).SetLink(this);
            OverlayLook.SetFill(yellow, startRatio);
        }

        if (RedBar is not null) OverlayLook.SetFill(RedBar, startRatio);
        OverlayLook.Show(PreviewLife, true);
        if (ArrowImage is not null)
        {
            var arrow = ArrowImage;
            _colorTween = Tweens.Colour(() => arrow.color, c => arrow.color = c, new Color(0f, 0f, 0f, 0.5f), 0.2f).SetLink(this);
        }

        if (PreviewLife is not null)
        {
            var life = PreviewLife.transform;
            life.localScale = new Vector3(0.5f);
            _apparitionTween = Tweens.Scale(life, 1f, 0.2f).SetLink(this).OnComplete(() =>
            {
                if (RedBar is null) return;
                var red = RedBar;
                _apparitionTween = OverlayLook.TweenFill(red, endRatio, 0.25f).SetLink(this)
                    .OnComplete(() => OverlayLook.Show(SkullRoot, endRatio <= 0f));
            });
        }

        InPreview = true;
    }

    public void HideDamages()
    {
        KillIfPlaying(ref _apparitionTween);
        KillIfPlaying(ref _colorTween);
        if (ArrowImage is not null)
        {
            var arrow = ArrowImage;
            _colorTween = Tweens.Colour(() => arrow.color, c => arrow.color = c, ArrowRed, 0.2f).SetLink(this);
        }

        if (PreviewLife is not null)
        {
            var life = PreviewLife;
            life.transform.localScale = Vector3.One;
            // Kept as the apparition step, so a new preview cuts the shrink short.
            _apparitionTween = Tweens.Scale(life.transform, 0.5f, 0.2f).SetLink(this).OnComplete(() => OverlayLook.Show(life, false));
        }

        InPreview = false;
    }

    /// <summary>Hides the life preview at once (a freshly taken arrow shows only its arrow).</summary>
    public void HidePreviewNow()
    {
        KillIfPlaying(ref _apparitionTween);
        OverlayLook.Show(PreviewLife, false);
        OverlayLook.Show(SkullRoot, false);
        InPreview = false;
    }

    private static void KillIfPlaying(ref Tween tween)
    {
        if (tween.IsActive && tween.IsPlaying) tween.Kill();
        tween = default;
    }
}
