using System.Numerics;
using System.Text.RegularExpressions;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Plays the dialogues of the dialogue text line by line on taps, with the speaking character beside the panel.
/// While one shows, the game screen is hidden and the panel takes every press.
/// </summary>
public sealed partial class DialogueManager : Behaviour
{
    public const string DIALOGUE_FILENAME = "DialogueFile";

    private static readonly Regex _whiteSpace = new(@"\s+", RegexOptions.Compiled);
    private static DialogueManager? _instance;

    private Dictionary<string, Dialogue> _dialogsDictionnary = new(StringComparer.Ordinal);
    private bool _initialized;
    public CanvasGroup? DialogueObject;
    public Text? DialogueText;
    public Text? CharacterNameText;
    public Image? DialogueBG;
    public Image? NextArrow;
    public SceneObject? DialogueStuffObject;
    public RawImage? CharacterImage;
    public float CharacterAngle = 25f;
    private float _characterImagePosX, _characterImagePosY;
    public RenderTexture? CharacterTexture;
    public DialogueBooth? DialogueBooth;
    private Vector3 _arrowStartingPosition;
    private Dialogue? _curDialogue;
    private (int Line, int Sentence) _curDialogueIndex;
    private bool _showingDialogue;
    public Color ArrowColor = new(0.76f, 0f, 0.74f, 1f);
    private Action? _onDialogueCompleteCallback;
    public string HighlightOpenTag = "<color=#1A7B18><b>";
    public string HighlightCloseTag = "</b></color>";
    private (string CharacterID, string Animation, DialogueLineDefinition.Side Side) _lastSpecs = ("", "", DialogueLineDefinition.Side.Left);
    private bool _writing;
    private Tween _writingTween;
    private bool _inArrival;

    static DialogueManager() => EngineLoop.AddResetHandler(() => _instance = null);

    public static DialogueManager? Instance => _instance is { } manager && manager ? manager : null;

    public bool ShowingDialogue => _showingDialogue;

    /// <summary>Whether a dialogue shows on screen now (false without a dialogue manager).</summary>
    public static bool IsShowingDialogue => Instance is { ShowingDialogue: true };

    /// <summary>The dialogue on screen, or the last one shown.</summary>
    public Dialogue? CurrentDialogue => _curDialogue;

    /// <summary>(line, sentence) of the sentence shown.</summary>
    public (int Line, int Sentence) CurrentIndex => _curDialogueIndex;

    public bool IsWriting => _writing;

    public bool InArrival => _inArrival;

    /// <summary>The dialogues parsed so far, by id (empty until the text is first needed).</summary>
    public IReadOnlyDictionary<string, Dialogue> Dialogues => _dialogsDictionnary;

    /// <summary>The image's designed place: x for a left-side character (its negative for the right), y.</summary>
    public Vector2 CharacterImageDesignedPosition => new(_characterImagePosX, _characterImagePosY);

    protected override void Awake()
    {
        _instance = this;
        DebugConsole.Register(this);
        // Built in code where no designer wired the panel; the game scene's interface is its home.
        if (DialogueObject is null) DialoguePanel.Build(this, UIController.Instance?.transform);
        if (CharacterImage is not null)
        {
            var placed = CharacterImage.rectTransform.anchoredPosition;
            (_characterImagePosX, _characterImagePosY) = (placed.X, placed.Y);
        }

        if (NextArrow is not null) _arrowStartingPosition = new Vector3(NextArrow.rectTransform.anchoredPosition, 0f);
    }

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void Init() => CheckForInitialization();

    /// <summary>Parses the dialogue text unless done already.</summary>
    public void CheckForInitialization()
    {
        if (_initialized) return;
        _initialized = true;
        var text = Resources.TryLoadText(DIALOGUE_FILENAME);
        if (text is null)
        {
            Log.Error("Resource \"" + DIALOGUE_FILENAME + "\" is missing: no dialogue can show");
            return;
        }

        _dialogsDictionnary = ParseDialogues(text);
    }

    /// <summary>Shows the dialogue of that id; the callback runs when it closes. An unknown id is an error and nothing shows.</summary>
    public void StartDialogue(string dialogueID, Action? onDialogueCompleteCallback)
    {
        CheckForInitialization();
        if (!_dialogsDictionnary.TryGetValue(dialogueID, out var dialogue))
        {
            Log.Error("There is no dialogue with DialogueID: " + dialogueID);
            return;
        }

        StartDialogue(dialogue, onDialogueCompleteCallback);
    }

    /// <summary>Shows a given dialogue; the callback runs when it closes.</summary>
    public void StartDialogue(Dialogue dialogue, Action? onDialogueCompleteCallback)
    {
        // A dialogue without a line would have nothing to show and never close.
        if (dialogue.Lines.Count == 0)
        {
            Log.Error("Dialogue \"" + dialogue.DialogueID + "\" has no line: not shown");
            return;
        }

        // A dialogue started over another one takes its place; the one it replaces still reports its end,
        // first, when the new one closes.
        var pending = _showingDialogue ? _onDialogueCompleteCallback : null;
        _curDialogue = dialogue;
        _curDialogueIndex = (0, 0);
        _showingDialogue = true;
        DialogueBooth?.sceneObject.SetActive(true);
        if (CharacterNameText is not null) CharacterNameText.text = dialogue.Lines[0].CharacterID;
        if (DialogueText is not null) DialogueText.text = "";
        Arrive();
        _onDialogueCompleteCallback = pending is null ? onDialogueCompleteCallback : pending + onDialogueCompleteCallback;
    }

    [ConsoleCommand(Description = "Show the first dialogue of the dialogue text")]
    public void TestDialogue()
    {
        if (_showingDialogue)
        {
            Log.Warning("Cannot test dialogue while another one is opened");
            return;
        }

        CheckForInitialization();
        if (_dialogsDictionnary.Count == 0)
        {
            Log.Warning("The dialogue text holds no dialogue to test");
            return;
        }

        StartDialogue(_dialogsDictionnary.Values.First(), null);
    }

    protected override void Update()
    {
        if (!_showingDialogue || _inArrival || !Input.pointerDown) return;
        OnTap();
    }

    private void OnTap()
    {
        if (_writing)
        {
            _writingTween.Complete();
            return;
        }

        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        var lines = _curDialogue!.Lines;
        var (line, sentence) = _curDialogueIndex;
        if (sentence + 1 < lines[line].Sentences.Count) _curDialogueIndex = (line, sentence + 1);
        else if (line + 1 < lines.Count) _curDialogueIndex = (line + 1, 0);
        else
        {
            CloseDialogue();
            return;
        }

        DisplayDialogueLine();
    }
}
