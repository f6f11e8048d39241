/*
 * Checks the course of a dialogue from start to close: the panel arrives, a sentence types out, an
 * arrow invites a tap, and taps complete, advance or close. The tests drive the manager with
 * simulated taps and fixed time steps, then read its state, its texts and the captured log. A tap
 * is ignored during arrival, completes a sentence that is typing and advances once it is whole, so
 * the time stepped before each tap decides what it does. Callbacks run on close, including those
 * of a dialogue that was replaced and of one started from inside a callback.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class DialoguePlayTests : DialogueSceneFixture
{
    private const string Ten = "0123456789";

    /// <summary>
    /// At 0.05 s a character, 30 characters would need 1.5 s and are capped at 1, ten need 0.5 s
    /// and two need 0.1 s. "[ab]" grows to 32 characters with its tags, 1.6 s before the cap. The
    /// escaped break counts once, so "a\nb" is three characters and 0.15 s.
    /// </summary>
    [Theory]
    [InlineData("012345678901234567890123456789", 1f)]
    [InlineData(Ten, 0.5f)]
    [InlineData("ab", 0.1f)]
    [InlineData("[ab]", 1f)] // the highlight's markup counts: 2 characters and 30 of tags
    [InlineData("a\\nb", 0.15f)] // the escape becomes one line break
    public void A_sentence_types_for_a_twentieth_of_a_second_a_character_markup_included_at_most_a_second(string sentence, float seconds)
    {
        var manager = new SceneObject("Dialogues").AddComponent<DialogueManager>();
        manager.HighlightOpenTag = "<color=#1A7B18><b>";
        Assert.Equal(seconds, DialogueManager.TypingTime(manager.BuildSentence(sentence)), 4);
    }

    [Fact]
    public void The_sentence_types_out_over_its_time_then_the_arrow_fades_in_and_bobs()
    {
        StartScene();
        // Short tags keep the built sentence below the one-second cap, so its typing time depends
        // on its length.
        Dialogues.HighlightOpenTag = "<b>";
        Dialogues.HighlightCloseTag = "</b>";
        Dialogues.StartDialogue(Talk(Line("Sergeant", "Talk", Left, "Go [now]!")), null);
        Assert.True(Dialogues.ShowingDialogue);
        Assert.False(Ui.GameScreenRoot!.sceneObject.activeSelf);
        Assert.True(Dialogues.InArrival);
        Step(DialogueManager.ArrivalSeconds + 0.01f);

        // "Go <b>now</b>!" is 14 characters: typed in 0.7 s, never showing half a tag.
        Assert.True(Dialogues.IsWriting);
        Step(0.35f);
        var halfway = Dialogues.DialogueText!.text;
        // About half of the 14 characters are typed, which is near "Go <b>n": four visible letters
        // once the tag is taken out.
        Assert.InRange(Dialogues.DialogueText.VisibleText.Length, 2, 5);
        // With the whole opening tag removed, what is left must be a beginning of "Go now!". A
        // piece of a tag would break the match.
        Assert.StartsWith(halfway.Replace("<b>", ""), "Go now!");
        Step(0.4f);
        Assert.False(Dialogues.IsWriting);
        Assert.Equal("Go <b>now</b>!", Dialogues.DialogueText.text);

        var arrow = Dialogues.NextArrow!;
        var rest = arrow.rectTransform.anchoredPosition.Y;
        // The arrow is still fully transparent almost two seconds after the typing ended, and
        // fully opaque half a second later.
        Step(1.9f);
        Assert.Equal(0f, arrow.color.a);
        Step(0.5f);
        Assert.Equal(1f, arrow.color.a, 3);
        Assert.Equal(Dialogues.ArrowColor.WithAlpha(1f), arrow.color);
        // Samples 1.5 s of the bob, one height every 0.05 s.
        var lows = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            Step(0.05f);
            lows.Add(arrow.rectTransform.anchoredPosition.Y);
        }

        // The arrow swings down from its resting height and back, never above it. Samples can miss
        // the turning points, so up to 1.5 units are allowed on the inner side of each bound and
        // just 0.01 on the outer.
        Assert.InRange(lows.Min(), rest - DialogueManager.ArrowBobDepth - 0.01f, rest - DialogueManager.ArrowBobDepth + 1.5f);
        Assert.InRange(lows.Max(), rest - 1.5f, rest + 0.01f);
    }

    [Fact]
    public void Taps_are_ignored_while_the_panel_arrives_complete_the_typing_then_advance_and_close()
    {
        StartScene();
        var closed = 0;
        Dialogues.StartDialogue(Talk(Line("Sergeant", "Talk", Left, Ten, "Second"), Line("Engineer", "Point", Right, "Third")), () => closed++);

        Tap(); // during the 0.4 s arrival
        Assert.True(Dialogues.InArrival);
        Assert.Equal("", Dialogues.DialogueText!.text);
        // The ignored tap already used 0.04 s of the arrival, so a full arrival time from here
        // surely passes its end.
        Step(DialogueManager.ArrivalSeconds);
        Assert.True(Dialogues.IsWriting);

        using var log = Log.Capture();
        Tap(); // during the typing: the whole sentence shows, and nothing else
        Assert.False(Dialogues.IsWriting);
        Assert.Equal(Ten, Dialogues.DialogueText.text);
        // The index is (line, sentence), both counted from zero; completing the typing leaves it
        // unchanged.
        Assert.Equal((0, 0), Dialogues.CurrentIndex);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith(AndroidTriggerHaptics.LogPrefix, StringComparison.Ordinal));

        Step(0.2f);
        Tap(); // the next sentence of the same line, with a tick
        Assert.Equal((0, 1), Dialogues.CurrentIndex);
        Assert.Contains(AndroidTriggerHaptics.LogPrefix + "one shot 13 ms amplitude 20", log.Messages);
        // A second is the longest any sentence can type, so the next tap is sure to advance and
        // not merely complete the text.
        Step(1f);
        Tap(); // the first sentence of the next line
        Assert.Equal((1, 0), Dialogues.CurrentIndex);
        Assert.Equal("Engineer", Dialogues.CharacterNameText!.text);
        Step(1f);
        Assert.Equal(0, closed);
        Tap(); // past the last sentence: closed, the callback runs once
        Assert.False(Dialogues.ShowingDialogue);
        Assert.Equal(1, closed);
        Assert.True(Ui.GameScreenRoot!.sceneObject.activeSelf);
        // The booth and the dialogue state go at once with the closing tap, while the panel object
        // stays active until its closing time has passed.
        Assert.False(Dialogues.DialogueBooth!.sceneObject.activeSelf);
        Step(DialogueManager.PanelCloseSeconds + 0.05f);
        Assert.False(Dialogues.DialogueObject!.sceneObject.activeSelf);
        // A tap after the close must not run the callback a second time.
        Tap();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_one_sentence_dialogue_closes_on_the_first_tap_once_its_sentence_is_whole()
    {
        StartScene();
        var closed = 0;
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, Ten)), () => closed++);
        Tap();
        Assert.True(Dialogues.ShowingDialogue);
        Assert.Equal(0, closed);
        Tap();
        Assert.False(Dialogues.ShowingDialogue);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void While_a_dialogue_shows_every_press_lands_on_its_panel_and_the_board_gets_none()
    {
        StartScene();
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, Ten)));
        // The pointer hovers without pressing, over a point of the board with no widget, so a hit
        // there can come from the dialogue's panel.
        Input.SetPointer(BoardPoint, false);
        EngineLoop.Step(0.02f);
        var hit = EventSystem.GraphicUnderPointer();
        Assert.NotNull(hit);
        Assert.True(hit.transform.IsChildOf(Dialogues.DialogueObject!.transform));
    }

    [Fact]
    public void A_dialogue_started_over_another_runs_both_callbacks_in_order_when_it_closes()
    {
        StartScene();
        var calls = new List<string>();
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "First sentence")), () => calls.Add("first"));
        // Started while the first sentence, 0.7 s long, is still typing. The first callback must
        // survive the replacement and run before the second.
        Dialogues.StartDialogue(Talk(Line("Engineer", "Talk", Right, "Second")), () => calls.Add("second"));
        Step(0.3f); // the first sentence was being typed: it stops, and the panel arrives empty
        Assert.Equal("", Dialogues.DialogueText!.text);
        Assert.False(Dialogues.IsWriting);
        // Brings the total to 0.41 s, just past the 0.4 s arrival.
        Step(0.11f);
        Assert.Equal("Engineer", Dialogues.CharacterNameText!.text);
        Tap();
        Tap();
        Assert.Equal(["first", "second"], calls);
        Assert.False(Dialogues.ShowingDialogue);
    }

    [Fact]
    public void A_callback_that_starts_the_next_dialogue_keeps_it_on_screen_with_its_own_callback()
    {
        StartScene();
        var calls = new List<string>();
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "First")), () =>
        {
            calls.Add("first");
            // Runs while the first dialogue is closing, so the rest of that close must neither
            // hide the new panel nor drop the new callback.
            Dialogues.StartDialogue(Talk(Line("Engineer", "Talk", Right, "Second")), () => calls.Add("second"));
        });
        Tap();
        Tap();
        Assert.True(Dialogues.ShowingDialogue);
        Assert.Equal(["first"], calls);
        Step(1f);
        Assert.True(Dialogues.DialogueObject!.sceneObject.activeSelf);
        Assert.Equal("Second", Dialogues.DialogueText!.text);
        // The sentence is whole by now, so this tap closes the dialogue; the next one finds
        // nothing open and must not call back again.
        Tap();
        Tap();
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void An_unknown_id_is_an_error_that_shows_nothing_and_never_calls_back()
    {
        StartScene();
        using var log = Log.Capture();
        var called = false;
        Dialogues.StartDialogue("NoSuchDialogue", () => called = true);
        Assert.Contains("There is no dialogue with DialogueID: NoSuchDialogue", log.At(LogLevel.Error));
        Assert.False(Dialogues.ShowingDialogue);
        Assert.False(Dialogues.DialogueObject!.sceneObject.activeSelf);
        // Gives a delayed callback time to show itself before the check.
        Step(1f);
        Assert.False(called);
    }

    [Fact]
    public void The_test_command_shows_the_first_dialogue_of_the_text_and_never_one_over_another()
    {
        StartScene();
        // The resource root is static, so it is put back in the finally block even if the command
        // fails, and before the folder it pointed to is deleted.
        var previous = Resources.Root;
        var folder = Directory.CreateTempSubdirectory("korvessa-dialogue-").FullName;
        // "Second" stands first in this text, so a choice by position can be told from one by
        // name.
        File.WriteAllText(Path.Combine(folder, DialogueManager.DIALOGUE_FILENAME + ".txt"),
            "-Second\n/Engineer,Talk,Right\nI am second\n-Third\n/Sergeant,Idle,Left\nThird\n");
        try
        {
            Resources.Root = folder;
            Assert.True(DebugConsole.Run("TestDialogue").Success);
        }
        finally
        {
            Resources.Root = previous;
            Directory.Delete(folder, recursive: true);
        }

        Assert.True(Dialogues.ShowingDialogue);
        Assert.Equal("Second", Dialogues.CurrentDialogue!.DialogueID);
        // The command read the text again from the temporary root, and its dialogues are now the
        // whole set.
        Assert.Equal(["Second", "Third"], Dialogues.Dialogues.Keys);

        using var log = Log.Capture();
        // The refused command leaves a warning and the open dialogue stays the current one.
        DebugConsole.Run("TestDialogue");
        Assert.Equal(["Cannot test dialogue while another one is opened"], log.At(LogLevel.Warning));
        Assert.Equal("Second", Dialogues.CurrentDialogue.DialogueID);
    }
}
