/*
 * Pins down the text format of dialogues by parsing small texts and comparing both the result and
 * the logged errors. In the format, "-" opens a dialogue, "/" starts a character line with its
 * speaker, animation and side, "#" marks a comment and other text is a sentence of the current
 * character line. Parse runs the parser with the log captured, and Describe flattens a dialogue to
 * one string, so a table row can state its whole expected outcome as text.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class DialogueParserTests
{
    private const DialogueLineDefinition.Side Left = DialogueLineDefinition.Side.Left;
    private const DialogueLineDefinition.Side Right = DialogueLineDefinition.Side.Right;

    /// <summary>
    /// Joins the lines with "\n" and returns the errors in logged order. Other log levels are left
    /// out, so a case says nothing about warnings.
    /// </summary>
    private static (Dictionary<string, Dialogue> Dialogues, string[] Errors) Parse(params string[] lines)
    {
        using var log = Log.Capture();
        var dialogues = DialogueManager.ParseDialogues(string.Join("\n", lines));
        return (dialogues, log.At(LogLevel.Error).ToArray());
    }

    /// <summary>
    /// Writes "speaker,animation,side: sentence / sentence", with " | " between character lines.
    /// Blanks inside sentences are kept, so a lost trailing blank shows up as a difference.
    /// </summary>
    private static string Describe(Dialogue dialogue) => string.Join(" | ", dialogue.Lines.Select(l =>
        l.CharacterID + "," + l.Animation + "," + l.CharacterSide + ": " + string.Join(" / ", l.Sentences)));

    /// <summary>
    /// Each row holds the reason shown on failure, the text, the expected dialogues as
    /// "id=description" and the expected errors. An empty error list demands silence. Take
    /// "/Sergeant,Idle" followed by "Lost": two fields make no character line, so the parser logs
    /// that line, then logs "Lost" because it has nothing to join, and still reads the valid line
    /// after them. Text ahead of the first opening passes silently if an opening follows, but a
    /// text with no opening at all reports the dialogue "N/A" as empty.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Cases => new()
    {
        {
            "lines before the first dialogue are ignored without a word",
            ["/Sergeant,Idle,Left", "Orphan sentence", "-Intro", "/Sergeant,Idle,Left", "Hello"],
            ["Intro=Sergeant,Idle,Left: Hello"], []
        },
        {
            "blanks in the fields go, the side is read without case, anything but right is left",
            ["-Intro", "/Sergeant, Idle, RIGHT", "One", "/ Engi neer ,Ta lk, up", "Two", "Three"],
            ["Intro=Sergeant,Idle,Right: One | Engineer,Talk,Left: Two / Three"], []
        },
        {
            "a character line of two fields is an error and its sentences have no line to join",
            ["-Intro", "/Sergeant,Idle", "Lost", "/Sergeant,Idle,Left", "Kept"],
            ["Intro=Sergeant,Idle,Left: Kept"], ["Error on character definition on line:/Sergeant,Idle", "Line: Lost is faulty"]
        },
        {
            "empty fields are dropped before they are counted",
            ["-Intro", "/Sergeant,,Idle,,Right,", "Hi"],
            ["Intro=Sergeant,Idle,Right: Hi"], []
        },
        {
            "an id keeps its trailing blank, so two openings name two dialogues",
            ["-Intro ", "/Sergeant,Idle,Left", "A", "-Intro", "/Engineer,Talk,Right", "B"],
            ["Intro =Sergeant,Idle,Left: A", "Intro=Engineer,Talk,Right: B"], []
        },
        {
            "a repeated id keeps the first dialogue and names the id",
            ["-Intro", "/Sergeant,Idle,Left", "First", "-Intro", "/Engineer,Talk,Right", "Second"],
            ["Intro=Sergeant,Idle,Left: First"], ["Duplicate DialogueID: Intro in DialogueFile."]
        },
        {
            "comments go anywhere and a sentence keeps its markup and escapes as written",
            ["# top", "-Intro", "# inside", "/Sergeant,Idle,Left", "# between", "Tap [here]\\nnow  "],
            ["Intro=Sergeant,Idle,Left: Tap [here]\\nnow  "], []
        },
        {
            "a sentence before the dialogue's first character line is faulty",
            ["-Intro", "Too early", "/Sergeant,Idle,Left", "Fine"],
            ["Intro=Sergeant,Idle,Left: Fine"], ["Line: Too early is faulty"]
        },
        {
            "a character line with no sentence is dropped and the dialogue keeps the rest",
            ["-Intro", "/Sergeant,Idle,Left", "/Engineer,Talk,Right", "Only him"],
            ["Intro=Engineer,Talk,Right: Only him"], ["Character line /Sergeant,Idle,Left of dialogue \"Intro\" has no sentence: dropped"]
        },
        {
            "a dialogue with no line is dropped, and the next one still counts",
            ["-Empty", "-Intro", "/Sergeant,Idle,Left", "Hi"],
            ["Intro=Sergeant,Idle,Left: Hi"], ["Dialogue \"Empty\" has no line: dropped"]
        },
        {
            "a text without an opening line gives no dialogue to show",
            ["/Sergeant,Idle,Left", "Hello"],
            [], ["Dialogue \"N/A\" has no line: dropped"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_dialogue_text_is_read_line_by_line(string because, string[] text, string[] expected, string[] errors)
    {
        var (dialogues, logged) = Parse(text);
        // Compares order too, so dialogues must come out as they stand in the text. The message
        // carries the reason and the actual result, since a bare true/false check would show
        // neither.
        Assert.True(expected.SequenceEqual(dialogues.Select(d => d.Key + "=" + Describe(d.Value))),
            because + ": got " + string.Join(" ; ", dialogues.Select(d => d.Key + "=" + Describe(d.Value))));
        Assert.Equal(errors, logged);
    }

    [Fact]
    public void Windows_line_endings_reach_no_id_field_or_sentence()
    {
        // The side is the last field and in lower case, so a carriage return left on it would make
        // "right" unrecognised and turn it into Left. The empty line must not count as a faulty
        // sentence.
        string[] lines = ["# notes", "-Intro", "/Sergeant,Idle,right", "Hello there", "", "-Next", "/Engineer,Point,Left", "Bye"];
        using var log = Log.Capture();
        // The final line break leaves one more empty piece at the end of the text, which must
        // raise no error either.
        var windows = DialogueManager.ParseDialogues(string.Join("\r\n", lines) + "\r\n");

        Assert.Empty(log.At(LogLevel.Error));
        // A carriage return kept in an id would not be visible in a log, but it makes the key
        // differ here.
        Assert.Equal(["Intro", "Next"], windows.Keys);
        Assert.Equal("Sergeant,Idle,Right: Hello there", Describe(windows["Intro"]));
        Assert.Equal("Engineer,Point,Left: Bye", Describe(windows["Next"]));
    }
}
