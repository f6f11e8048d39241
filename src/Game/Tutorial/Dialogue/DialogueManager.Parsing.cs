using Korvessa.Engine;

namespace Korvessa.Game;

// The dialogue text: "-" opens a dialogue, "/" a character line (character, animation, side), "#" is a comment,
// anything else a sentence of the last character line.
public sealed partial class DialogueManager
{
    public const string PlaceholderDialogueID = "N/A";

    /// <summary>The dialogues of a dialogue text by id, in file order; format errors are logged and their lines skipped.</summary>
    public static Dictionary<string, Dialogue> ParseDialogues(string text)
    {
        var result = new Dictionary<string, Dialogue>(StringComparer.Ordinal);
        var open = OpenDialogue.Placeholder();
        foreach (var split in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Windows line endings: the carriage return belongs to no id, field or sentence.
            var line = split.EndsWith('\r') ? split[..^1] : split;
            if (line.Length == 0) continue;
            switch (line[0])
            {
                case '#':
                    break;
                case '-':
                    if (!open.IsPlaceholder) open.CloseInto(result);
                    open = new OpenDialogue(line[1..], isPlaceholder: false);
                    break;
                case '/':
                    if (!open.IsPlaceholder) open.AddCharacterLine(line);
                    break;
                default:
                    if (!open.IsPlaceholder) open.AddSentence(line);
                    break;
            }
        }

        open.CloseInto(result);
        return result;
    }

    private sealed class OpenDialogue(string id, bool isPlaceholder)
    {
        private readonly List<(DialogueLineDefinition Line, string Source)> _lines = [];

        public bool IsPlaceholder { get; } = isPlaceholder;

        public static OpenDialogue Placeholder() => new(PlaceholderDialogueID, isPlaceholder: true);

        public void AddCharacterLine(string line)
        {
            var fields = line.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length != 3)
            {
                Log.Error("Error on character definition on line:" + line);
                return;
            }

            var side = _whiteSpace.Replace(fields[2].ToLowerInvariant(), "") == "right" ? DialogueLineDefinition.Side.Right : DialogueLineDefinition.Side.Left;
            var character = _whiteSpace.Replace(fields[0][1..], "");
            var animation = _whiteSpace.Replace(fields[1], "");
            _lines.Add((new DialogueLineDefinition(character, animation, side, []), line));
        }

        public void AddSentence(string line)
        {
            if (_lines.Count == 0)
            {
                Log.Error("Line: " + line + " is faulty");
                return;
            }

            _lines[^1].Line.Sentences.Add(line);
        }

        // A character line with nothing to say, or a dialogue with no line, would show an empty panel: dropped.
        public void CloseInto(Dictionary<string, Dialogue> result)
        {
            var lines = new List<DialogueLineDefinition>();
            foreach (var (line, source) in _lines)
            {
                if (line.Sentences.Count > 0) lines.Add(line);
                else Log.Error("Character line " + source + " of dialogue \"" + id + "\" has no sentence: dropped");
            }

            if (lines.Count == 0)
            {
                Log.Error("Dialogue \"" + id + "\" has no line: dropped");
                return;
            }

            if (!result.TryAdd(id, new Dialogue(id, lines))) Log.Error("Duplicate DialogueID: " + id + " in " + DIALOGUE_FILENAME + ".");
        }
    }
}
