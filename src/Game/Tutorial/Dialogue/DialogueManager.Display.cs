using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The panel's arrival and closing, the typed sentence, the arrow and the character beside the panel.
public sealed partial class DialogueManager
{
    public const float ArrivalSeconds = 0.4f;
    public const float ArrowDelaySeconds = 2f, ArrowFadeSeconds = 0.3f, ArrowBobSeconds = 0.6f, ArrowBobDepth = 15f;
    public const float SlideInSeconds = 0.15f, SlideInDistance = 100f;
    public const float OutlineCloseSeconds = 0.05f, PanelCloseSeconds = 0.2f;

    private Tween _arrowBob;

    private RawImageOutline? CharacterOutline => CharacterImage?.GetComponent<RawImageOutline>();

    /// <summary>The sentence's text as shown: "\n" pairs become line breaks, brackets the highlight markup.</summary>
    public string BuildSentence(string sentence) =>
        sentence.Replace("\\n", "\n", StringComparison.Ordinal)
            .Replace("[", HighlightOpenTag, StringComparison.Ordinal)
            .Replace("]", HighlightCloseTag, StringComparison.Ordinal);

    /// <summary>How long a built sentence types: 0.05 s a character, markup included, at most 1 s.</summary>
    public static float TypingTime(string builtText) => MathF.Min(1f, 0.05f * builtText.Length);

    private void Arrive()
    {
        UIController.Instance?.GameScreenRoot?.sceneObject.SetActive(false);
        DialogueStuffObject?.SetActive(false);
        // A dialogue replacing another stops its sentence and its arrow where they are.
        StopSentence();
        if (DialogueText is not null) DialogueText.text = "";
        DialogueObject?.sceneObject.SetActive(true);
        DialogueStuffObject?.SetActive(true);
        if (CharacterOutline is { } outline)
        {
            Tweens.Kill(outline);
            outline.Alpha = 0f;
            Tweens.Float(0f, 1f, ArrivalSeconds, a => outline.Alpha = a).SetTarget(outline).SetLink(outline);
        }

        _inArrival = true;
        SetArrowAlpha(0f);
        if (DialogueObject is not { } panel)
        {
            EndArrival();
            return;
        }

        Tweens.Kill(panel);
        panel.alpha = 0f;
        Tweens.Float(0f, 1f, ArrivalSeconds, a => panel.alpha = a).SetTarget(panel).SetLink(panel).OnComplete(EndArrival);
    }

    private void StopSentence()
    {
        _writingTween.Kill();
        _writing = false;
        _arrowBob.Kill();
        if (NextArrow is not null) Tweens.Kill(NextArrow);
    }

    private void EndArrival()
    {
        DisplayDialogueLine();
        _inArrival = false;
    }

    /// <summary>Shows the sentence of the current index, typed out, with its character beside the panel.</summary>
    public void DisplayDialogueLine()
    {
        if (_curDialogue is not { } dialogue) return;
        var line = dialogue.Lines[_curDialogueIndex.Line];
        SetupBooth(line);
        if (CharacterNameText is not null) CharacterNameText.text = line.CharacterID;
        var label = DialogueText;
        if (label is not null)
        {
            label.text = "";
            Tweens.Kill(label);
        }

        var built = BuildSentence(line.Sentences[_curDialogueIndex.Sentence]);
        var typed = new TypedText(built);
        _arrowBob.Kill();
        if (NextArrow is { } arrow)
        {
            Tweens.Kill(arrow);
            arrow.rectTransform.anchoredPosition = new Vector2(_arrowStartingPosition.X, _arrowStartingPosition.Y);
        }

        SetArrowAlpha(0f);
        _writing = true;
        _writingTween = Tweens.Float(0f, typed.VisibleLength, TypingTime(built), shown =>
            {
                if (label is not null) label.text = typed.Prefix((int)shown);
            })
            .SetEase(Ease.Linear).SetTarget((object?)label ?? this).SetLink(this)
            .OnComplete(() =>
            {
                if (label is not null) label.text = built;
                OnSentenceTyped();
            });
    }

    private void OnSentenceTyped()
    {
        _writing = false;
        if (NextArrow is not { } arrow) return;
        var rect = arrow.rectTransform;
        var start = _arrowStartingPosition.Y;
        Tweens.Float(0f, 1f, ArrowFadeSeconds, SetArrowAlpha).SetDelay(ArrowDelaySeconds).SetTarget(arrow).SetLink(arrow)
            .OnStart(() => _arrowBob = Tweens.Float(start, start - ArrowBobDepth, ArrowBobSeconds,
                    y => rect.anchoredPosition = rect.anchoredPosition with { Y = y })
                .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow).SetLink(arrow));
    }

    private void SetArrowAlpha(float alpha)
    {
        if (NextArrow is not null) NextArrow.color = ArrowColor.WithAlpha(alpha);
    }

    /// <summary>Puts the line's character, side and animation on screen, changing only what differs from the last line.</summary>
    public void SetupBooth(DialogueLineDefinition line)
    {
        Template? model = null;
        if (!string.Equals(line.CharacterID, _lastSpecs.CharacterID, StringComparison.Ordinal))
        {
            model = GameController.Instance?.GetPNJPrefabByID(line.CharacterID);
            if (model is null) Log.Error(line.CharacterID + " is not a valid ID");
        }

        var left = line.CharacterSide == DialogueLineDefinition.Side.Left;
        if (line.CharacterSide != _lastSpecs.Side)
        {
            if (CharacterImage is not null)
            {
                // A slide still under way would carry the image back to the other side.
                Tweens.Kill(CharacterImage.rectTransform);
                CharacterImage.rectTransform.anchoredPosition = new Vector2(left ? _characterImagePosX : -_characterImagePosX, _characterImagePosY);
            }

            if (DialogueBooth?.CharacterSpot is { } spot)
                spot.localRotation = Quaternion.Euler(0f, left ? -CharacterAngle : CharacterAngle, 0f);
            DialoguePanel.PlaceNameTag(this, left);
        }

        if (model is not null)
        {
            DialogueBooth?.SpawnCharacter(model);
            SlideCharacterIn(left);
        }

        if (!string.Equals(line.Animation, _lastSpecs.Animation, StringComparison.Ordinal)) DialogueBooth?.SetCharacterAnimation(line.Animation);
        _lastSpecs = (line.CharacterID, line.Animation, line.CharacterSide);
    }

    // The image comes in from below and from its own side, ending at its side's place: a slide cut short by
    // the next speaker or by closing must not become the image's new place.
    private void SlideCharacterIn(bool left)
    {
        if (CharacterImage is not { } image) return;
        image.sceneObject.SetActive(false);
        image.sceneObject.SetActive(true);
        var rect = image.rectTransform;
        var end = new Vector2(left ? _characterImagePosX : -_characterImagePosX, _characterImagePosY);
        var start = end + new Vector2(left ? -SlideInDistance : SlideInDistance, -SlideInDistance);
        Tweens.Kill(rect);
        rect.anchoredPosition = start;
        Tweens.Float(0f, 1f, SlideInSeconds, k => rect.anchoredPosition = Vector2.Lerp(start, end, k)).SetTarget(rect).SetLink(image);
    }

    /// <summary>Ends the dialogue: the game screen comes back, the panel fades out and the completion callback runs.</summary>
    public void CloseDialogue()
    {
        _showingDialogue = false;
        _writing = false;
        _lastSpecs = ("", "", _lastSpecs.Side);
        if (DialogueObject is { } panel) Tweens.Kill(panel);
        if (CharacterImage is { } image) Tweens.Kill(image.rectTransform);
        if (CharacterOutline is { } outline) Tweens.Kill(outline);
        UIController.Instance?.GameScreenRoot?.sceneObject.SetActive(true);
        if (CharacterOutline is { } fading)
            Tweens.Float(fading.Alpha, 0f, OutlineCloseSeconds, a => fading.Alpha = a).SetTarget(fading).SetLink(fading);
        if (DialogueObject is { } closing)
            Tweens.Float(closing.alpha, 0f, PanelCloseSeconds, a => closing.alpha = a).SetTarget(closing).SetLink(closing)
                .OnComplete(() => closing.sceneObject.SetActive(false));
        DialogueBooth?.sceneObject.SetActive(false);
        // Taken first: the callback may start the next dialogue, with its own callback.
        var callback = _onDialogueCompleteCallback;
        _onDialogueCompleteCallback = null;
        callback?.Invoke();
    }
}
