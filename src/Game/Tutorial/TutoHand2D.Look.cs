using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The hand's picture and its three clips, drawn and played in code.
public sealed partial class TutoHand2D
{
    public const string SpriteName = "TutoHandPointer";
    public static readonly Vector2 VisualSize = new(150f, 180f);
    public const float PressedScale = 0.82f, TapPressSeconds = 0.28f, PressSeconds = 0.15f;

    // The fingertip sits at this share of the picture: it is the point the hand shows.
    private static readonly Vector2 _fingertip = new(0.36f, 0.98f);
    private const float Tilt = 18f;

    private Tween _clipTween;

    /// <summary>Builds the hand under <paramref name="parent"/>, inactive, taking no presses, and hands it to the UI controller.</summary>
    public static TutoHand2D Build(UIController ui, Transform parent)
    {
        EnsurePainted();
        var widget = UIObjects.Create("TutoHand2D", parent);
        var rect = UIObjects.RectTransformOf(widget);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = Vector2.Zero;

        var visual = UIObjects.Create("Visual", widget.transform);
        var visualRect = UIObjects.RectTransformOf(visual);
        visualRect.anchorMin = visualRect.anchorMax = new Vector2(0.5f, 0.5f);
        visualRect.pivot = _fingertip;
        visualRect.sizeDelta = VisualSize;
        visualRect.anchoredPosition = Vector2.Zero;
        visual.transform.localRotation = Quaternion.Euler(0f, 0f, Tilt);
        var image = visual.AddComponent<Image>();
        image.sprite = SpriteAtlas.Find(SpriteName);
        image.color = Color.white;
        image.preserveAspect = true;
        image.raycastTarget = false;

        var hand = widget.AddComponent<TutoHand2D>();
        hand.VisualRoot = visual;
        widget.SetActive(false);
        ui.TutoHand2D = hand;
        return hand;
    }

    /// <summary>Plays one of the hand's clips: a looping tap, the press before a drag, the lift after it.</summary>
    public void Play(string clip)
    {
        _clipTween.Kill();
        _clip = clip;
        if (VisualRoot is not { } visual) return;
        var t = visual.transform;
        _clipTween = clip switch
        {
            TapClip => Tweens.Float(1f, PressedScale, TapPressSeconds, s => t.localScale = new Vector3(s, s, 1f))
                .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo),
            HandDownClip => Tweens.Float(t.localScale.X, PressedScale, PressSeconds, s => t.localScale = new Vector3(s, s, 1f)),
            HandUpClip => Tweens.Float(t.localScale.X, 1f, PressSeconds, s => t.localScale = new Vector3(s, s, 1f)),
            _ => default,
        };
        Own(_clipTween.SetUpdate(true));
    }

    private static readonly Rgba32 _ink = new(34, 26, 22);
    private static readonly Rgba32 _skin = new(255, 246, 236);
    private static readonly Rgba32 _shade = new(226, 206, 190);
    private static readonly Rgba32 _cuff = new(255, 176, 48);
    private static readonly Rgba32 _cuffDark = new(214, 112, 22);

    // A white glove pointing up with its index finger, the other fingers curled, an orange cuff at the wrist.
    private static void EnsurePainted()
    {
        if (SpriteAtlas.Find(SpriteName) is not null) return;
        SpriteAtlas.Add(SpriteName, 125, 150, p =>
        {
            (float L, float T, float W, float H, float R)[] parts =
            [
                (33, 3, 26, 84, 13),   // index finger
                (55, 50, 22, 44, 11),  // curled fingers
                (73, 56, 21, 40, 10),
                (89, 64, 19, 36, 9),
                (28, 62, 82, 66, 24),  // palm
                (34, 120, 70, 27, 8),  // cuff
            ];
            foreach (var (l, t, w, h, r) in parts) p.RoundedRect(l - 4, t - 4, w + 8, h + 8, r + 4, _ink);
            p.Polygon([new(8, 70), new(22, 60), new(44, 92), new(36, 108)], _ink);
            p.RoundedRect(36, 124, 66, 20, 6, _cuffDark);
            p.RoundedRect(36, 124, 66, 12, 6, _cuff);
            p.RoundedRect(30, 64, 78, 62, 22, _skin);
            p.Polygon([new(13, 70), new(22, 65), new(42, 94), new(36, 102)], _skin);
            p.RoundedRect(57, 52, 18, 40, 9, _skin);
            p.RoundedRect(75, 58, 17, 36, 8, _skin);
            p.RoundedRect(91, 66, 15, 32, 7, _skin);
            p.RoundedRect(35, 5, 22, 80, 11, _skin);
            p.Line(new Vector2(75, 70), new Vector2(75, 90), 2f, _shade);
            p.Line(new Vector2(91, 76), new Vector2(91, 94), 2f, _shade);
            p.RoundedRect(38, 9, 8, 30, 4, new Rgba32(255, 255, 255));
        });
    }
}
