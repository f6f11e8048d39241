namespace Korvessa.Engine;

/// <summary>
/// A single-line text field. A click focuses it; while focused it takes the characters typed this frame
/// (<see cref="Input.inputString"/>: '\b' deletes the last one, '\n' or '\r' submits and lets go of the
/// focus), shows a blinking caret at the end and stops at <see cref="characterLimit"/>. A press anywhere
/// else ends the edit too. The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    private const float CaretBlinkSeconds = 0.5f;

    private string _textValue = "";
    private string _withCaret = "|";
    private float _focusTime;

    /// <summary>The label that shows the text (rich text is turned off on it: typed '&lt;' is a character).</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool interactable { get; set; } = true;

    public bool isFocused { get; private set; }

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>The edit ended, by submitting or by a press elsewhere.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>The edit was submitted with enter.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public string text
    {
        get => _textValue;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (!interactable || !isActiveAndEnabled) return;
        isFocused = true;
        _focusTime = Time.unscaledTime;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_textValue);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void Start() => Refresh();

    protected override void OnDisable() => isFocused = false;

    protected override void Update()
    {
        if (!isFocused) return;
        if (Input.pointerDown && !UnderPointer())
        {
            DeactivateInputField();
            return;
        }

        var typed = Input.inputString;
        for (var i = 0; i < typed.Length && isFocused; i++) Type(typed[i]);
        Refresh();
    }

    private void Type(char c)
    {
        switch (c)
        {
            case '\b':
                if (_textValue.Length > 0) SetText(Cut(_textValue, _textValue.Length - 1), notify: true);
                break;
            case '\n' or '\r':
                onSubmit.Invoke(_textValue);
                DeactivateInputField();
                break;
            default:
                if (char.IsControl(c) || characterLimit > 0 && _textValue.Length >= characterLimit) break;
                SetText(_textValue + c, notify: true);
                break;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        value = value.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        if (characterLimit > 0 && value.Length > characterLimit) value = Cut(value, characterLimit);
        if (string.Equals(value, _textValue, StringComparison.Ordinal)) return;
        _textValue = value;
        _withCaret = value + "|";
        _focusTime = Time.unscaledTime;
        Refresh();
        if (notify) onValueChanged.Invoke(_textValue);
    }

    // The first length characters, one fewer when the cut would split a character outside the basic plane in two.
    private static string Cut(string value, int length) =>
        length > 0 && char.IsHighSurrogate(value[length - 1]) && length < value.Length && char.IsLowSurrogate(value[length])
            ? value[..(length - 1)]
            : value[..length];

    private bool UnderPointer()
    {
        for (var t = EventSystem.GraphicUnderPointer()?.transform; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, transform)) return true;
        }

        return false;
    }

    // The caret shows for the first half of each second after the last keystroke or focus.
    private void Refresh()
    {
        if (textComponent is { } label)
        {
            label.richText = false;
            var caretOn = isFocused && (Time.unscaledTime - _focusTime) % (2f * CaretBlinkSeconds) < CaretBlinkSeconds;
            label.text = caretOn ? _withCaret : _textValue;
        }

        if (placeholder is not null) placeholder.enabled = _textValue.Length == 0 && !isFocused;
    }
}
