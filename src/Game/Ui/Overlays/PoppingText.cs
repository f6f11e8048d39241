/*
 * Runs one floating text from display to return. Show sets the content and starts the fade-in,
 * scaling and rise; the end of the rise starts FadeOut, whose end calls ReturnToPool. World-placed
 * texts are projected again in each LateUpdate, and Reset clears what a run leaves behind.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A floating text or number that pops, rises and fades in 1.3 s, then goes back to its pool.</summary>
public sealed class PoppingText : Behaviour
{
    public const int ShortTextLength = 10;

    public Text? Text;
    public RectTransform? VisualRoot;
    public CanvasGroup? Group;
    public bool _number;
    private Vector3? _target;

    public Vector3? Target => _target;

    public bool IsNumber => _number;

    public void Show(string text, Color textColor, Vector3 position, float scale, bool worldPos)
    {
        if (Text is not null)
        {
            Text.text = text;
            Text.color = textColor;
            // Ten characters still get size 60; eleven get 40.
            Text.fontSize = text.Length <= ShortTextLength ? 60f : 40f;
        }

        if (worldPos)
        {
            _target = position;
            // Places the text at once, so it does not first appear where its last use ended.
            LateUpdate();
        }
        else
        {
            // Holds only while _target is null, which Reset ensures; otherwise LateUpdate would
            // move the text away.
            transform.position = new Vector3(position.X, position.Y, 0f);
        }

        if (Group is not null)
        {
            var group = Group;
            group.alpha = 0f;
            Tweens.Float(0f, 1f, 0.15f, a => group.alpha = a).SetTarget(group).SetLink(this);
        }

        if (VisualRoot is null) return;
        var visual = VisualRoot;
        // Pops from 70% of the scale: a scale of 2 grows from 1.4 to 2.
        visual.localScale = new Vector3(0.7f * scale);
        Tweens.Scale(visual, scale, 0.4f).SetLink(this);
        visual.anchoredPosition = Vector2.Zero;
        var rise = new Vector2(0f, 120f);
        Tweens.Float(0f, 1f, 0.5f, f => visual.anchoredPosition = rise * f).SetTarget(visual).SetEase(Ease.OutQuint).SetLink(this)
            .OnComplete(FadeOut);
    }

    private void FadeOut()
    {
        if (Group is null)
        {
            ReturnToPool();
            return;
        }

        var group = Group;
        // The rise of 0.5 s, this delay of 0.5 s and the fade of 0.3 s make up the 1.3 s.
        Tweens.Float(1f, 0f, 0.3f, a => group.alpha = a).SetTarget(group).SetDelay(0.5f).SetLink(this).OnComplete(ReturnToPool);
    }

    private void ReturnToPool()
    {
        if (UIController.Instance is not { } ui)
        {
            sceneObject.SetActive(false);
            Reset();
            return;
        }

        if (_number) ui.DropPoppingNumber(this);
        else ui.DropPoppingText(this);
    }

    protected override void LateUpdate()
    {
        if (_target is not { } target) return;
        // With no valid screen point, the text keeps its last position.
        if (OverlayLook.ScreenPoint(target, out var screen)) transform.position = new Vector3(screen.X, screen.Y, 0f);
    }

    public void Reset()
    {
        if (Group is not null)
        {
            // Finds the fades through the SetTarget(group) given to them, so none goes on changing
            // alpha after the reset.
            Tweens.Kill(Group);
            Group.alpha = 1f;
        }

        if (VisualRoot is not null)
        {
            Tweens.Kill(VisualRoot);
            VisualRoot.anchoredPosition = Vector2.Zero;
        }

        _target = null;
    }
}
