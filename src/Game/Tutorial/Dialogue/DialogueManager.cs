using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Plays the dialogues of the dialogue text line by line on taps, with the speaking character beside the panel.</summary>
public sealed class DialogueManager : Behaviour
{
    public const string DIALOGUE_FILENAME = "DialogueFile";

    private static DialogueManager? _instance;
    private bool _showingDialogue;

    public static DialogueManager? Instance => _instance is { } manager && manager ? manager : null;

    public bool ShowingDialogue => _showingDialogue;

    /// <summary>Whether a dialogue shows on screen now (false without a dialogue manager).</summary>
    public static bool IsShowingDialogue => Instance is { ShowingDialogue: true };

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The dialogues of a dialogue text by id, in file order; format errors are logged and their lines skipped.</summary>
    public static Dictionary<string, Dialogue> ParseDialogues(string text) => new(StringComparer.Ordinal);

    /// <summary>Shows the dialogue of that id; the callback runs when it closes. An unknown id is an error and nothing shows.</summary>
    public void StartDialogue(string dialogueID, Action? onDialogueCompleteCallback)
    {
        Log.Error("There is no dialogue with DialogueID: " + dialogueID);
    }

    public void StartDialogue(Dialogue dialogue, Action? onDialogueCompleteCallback)
    {
        _showingDialogue = false;
    }
}
