/*
 * Slides a banner up by 100 units while its background fades in, then hides the background object
 * after a delay. One field holds whichever tween is current, the slide or the delay, so that Show
 * can stop either of them.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The banner that slides up and fades in for a few seconds; a new message cuts the previous one short.</summary>
public sealed class PoppingMessage : Behaviour
{
    public Text? TextMessage;
    public Image? BG;
    private Tween _showingTween;

    public bool IsShown => BG is not null && BG.sceneObject.activeSelf;

    protected override void Awake() => OverlayLook.Show(BG?.sceneObject, false);

    public void Show(string message, float duration, Color bgColor, Color textColor)
    {
        // Without this, the previous message's pending delay would hide the new banner too early.
        if (_showingTween.IsActive && _showingTween.IsPlaying) _showingTween.Kill();
        var startColour = bgColor.WithAlpha(0f);
        if (TextMessage is not null)
        {
            TextMessage.text = message;
            TextMessage.color = textColor;
        }

        OverlayLook.Show(BG?.sceneObject, true);
        var rect = UIObjects.RectTransformOf(sceneObject);
        var bg = BG;
        // The slide counts towards the duration: 3 s means 0.2 s of sliding and 2.8 s of waiting.
        _showingTween = Tweens.Float(0f, 1f, 0.2f, v =>
            {
                rect.anchoredPosition = Vector2.Lerp(new Vector2(0f, -100f), Vector2.Zero, v);
                if (bg is not null) bg.color = Color.Lerp(startColour, bgColor, v);
            })
            .SetLink(this)
            .OnComplete(() => _showingTween = Tweens.Delay(duration - 0.2f, () => OverlayLook.Show(BG?.sceneObject, false), ignoreTimeScale: true)
                .SetLink(this));
    }
}
