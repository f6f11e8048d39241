using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The styled button of every screen: one of four colour schemes (grey means the action is not available
/// now), an optional looping shine sweep, an optional looping blink and an optional "important" pattern.
/// </summary>
public class KVButton : Behaviour
{
    public bool InitialBlink, InitialShine, InitialImportant;
    private bool _blink, _shine, _important;
    private ButtonColor _color = ButtonColor.Grey;
    public Image? BGImage;
    public SceneObject? PatternRoot;
    public Image[] PatternImages = [];
    public Image? BlinkImage;
    public Text? Text1, Text2;
    public SceneObject? ShineRoot;
    public RectTransform? ShineRT;
    private Tween _blinkSequence, _shineSequence;

    /// <summary>The clickable part; owners add their listeners to it.</summary>
    public Button? Button;

    public ButtonColor Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            Refresh();
        }
    }

    public bool Important
    {
        get => _important;
        set
        {
            if (value == _important) return;
            _important = value;
            PatternRoot?.SetActive(value);
        }
    }

    public bool Shine
    {
        get => _shine;
        set
        {
            if (value == _shine) return;
            _shine = value;
            if (value) StartShine();
            else StopShine();
        }
    }

    public bool Blink
    {
        get => _blink;
        set
        {
            if (value == _blink) return;
            _blink = value;
            if (value) StartBlink();
            else StopBlink();
        }
    }

    public Tween ShineSequence => _shineSequence;

    public Tween BlinkSequence => _blinkSequence;

    protected override void Start()
    {
        Blink = InitialBlink;
        Shine = InitialShine;
        Important = InitialImportant;
        Refresh();
    }

    /// <summary>Applies the current colour scheme; a colour without one keeps the previous look.</summary>
    public void Refresh()
    {
        if (UIController.Instance?.TryGetButtonSettings(_color) is not { } settings)
        {
            Log.Error("Wrong color settings on this button");
            return;
        }

        if (BGImage is not null) BGImage.sprite = settings.BGsprite;
        foreach (var image in PatternImages) image.color = settings.PatternColor;
        if (Text1 is not null) Text1.color = settings.TextColor;
    }

    public void StartShine()
    {
        if (ShineRT is { } strip)
        {
            var width = UIObjects.RectTransformOf(sceneObject).rect.width;
            var sweep = Tweens.Float(-100f, width + 100f, 1f, x => strip.anchoredPosition = strip.anchoredPosition with { X = x })
                .SetEase(Ease.InQuad);
            // A sequence cannot hold an endless tween: the sequence repeats the one sweep instead.
            _shineSequence = Tweens.Sequence().Append(sweep).SetLoops(-1).SetDelay(1.5f).SetLink(sceneObject);
        }

        ShineRoot?.SetActive(true);
    }

    public void StopShine()
    {
        if (_shineSequence.IsPlaying) _shineSequence.Kill();
        ShineRoot?.SetActive(false);
    }

    public void StartBlink()
    {
        if (BlinkImage is not { } image) return;
        _blinkSequence = Tweens.Sequence()
            .Append(Tweens.Float(0f, 0.2f, 0.2f, a => image.color = image.color.WithAlpha(a)).SetEase(Ease.InOutQuad))
            .Append(Tweens.Float(0.2f, 0f, 0.8f, a => image.color = image.color.WithAlpha(a)).SetEase(Ease.OutQuad))
            .SetLoops(-1)
            .SetLink(sceneObject);
    }

    public void StopBlink()
    {
        if (_blinkSequence.IsPlaying) _blinkSequence.Kill();
    }
}
