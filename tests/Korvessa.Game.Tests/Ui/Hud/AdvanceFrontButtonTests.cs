/*
 * Checks the button that moves the front to the next section or finishes the level, together with
 * the hint shown while a section is not clear. Tests begin the game, lay out a number of sections
 * with PlaySections, clear one, then press the button and let the loop run until the advance or
 * the level-end screen has answered. The button's Used flag spans the time between a press and
 * that answer. Sent events are counted to show that a repeated press does not repeat their
 * effects.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The advance button and its hint over the running game's board.</summary>
public sealed class AdvanceFrontButtonTests : AdvanceFixture
{
    /// <summary>
    /// With nothing done yet, neither button nor hint shows. The hint appears when one half is done
    /// and names the other: dead enemies leave the gate to destroy, a broken gate leaves enemies to
    /// clear.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, null)]
    [InlineData(true, false, false, AdvanceFrontButton.DestroyGateText)]
    [InlineData(false, true, false, AdvanceFrontButton.ClearEnemiesText)]
    [InlineData(true, true, true, null)]
    public void The_button_shows_once_the_section_is_clear_and_the_hint_says_what_is_left(bool enemiesDead, bool barricadeBroken, bool button, string? hint)
    {
        Begin();
        // Puts an enemy at column 2, row 12, the slot the next line reads it back from.
        PlaySections(2, (2, 12, 0));
        if (enemiesDead) ((EnemyUnit)SlotAt(2, 12).Item!).DealDamage(1000, true, false);
        if (barricadeBroken) BreakBarricade(0);
        EngineLoop.Step(Frame);

        Assert.Equal(button, Button.ButtonBG!.activeSelf);
        Assert.Equal(hint is not null, Button.NotClearedRoot!.activeSelf);
        if (hint is not null) Assert.Equal(hint, Button._notClearedText!.text);
        if (button) Assert.Equal(AdvanceFrontButton.AdvanceText, Button.ButtonText!.text);
    }

    [Fact]
    public void On_a_level_of_three_sections_the_button_reads_finish_level_only_on_the_third()
    {
        Begin();
        PlaySections(3);
        var texts = new List<string>();
        for (var section = 0; section < 3; section++)
        {
            ClearSection();
            texts.Add(Button.ButtonText!.text);
            // The last section is cleared but not advanced, since that press would end the level;
            // the index therefore stays at 2, counted from 0.
            if (section < 2) AdvanceAndWait();
        }

        Assert.Equal([AdvanceFrontButton.AdvanceText, AdvanceFrontButton.AdvanceText, AdvanceFrontButton.FinishText], texts);
        Assert.Equal(2, Level.CurrentSection);
    }

    [Fact]
    public void Pressing_twice_quickly_advances_once_and_the_button_hides_until_the_advance_calls_back()
    {
        Begin();
        PlaySections(3);
        ClearSection();

        Button.OnClick();
        EngineLoop.Step(Frame);
        // One frame after the first press the advance is still running and Used is set, so this
        // press must do nothing. If it counted, the section would be 2 instead of 1 after the
        // wait.
        Button.OnClick();
        Assert.True(Button.Used);
        Assert.False(Button.ButtonBG!.activeSelf);
        Assert.True(Game.IsActionBlocked);
        EngineLoop.StepSeconds(6f);

        Assert.Equal(1, Level.CurrentSection);
        Assert.False(Button.Used);
        // Filtered to one provider, so a copy of the event meant for another would not upset the
        // count. The index sent is that of the section just cleared, 0, not of the one moved to.
        var cleared = Assert.Single(Hub.Sent, e => e.Key == "SectionCleared" && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal(0, Convert.ToInt32(cleared.Parameters!["SectionIdx"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_level_end_the_screen_turns_down_leaves_the_button_to_try_again_without_a_second_blast()
    {
        Begin();
        PlaySections(1);
        ClearSection();
        var ui = UIController.Instance!;
        var popup = ui.PopUpFinishLevel!;
        Button.OnClick();
        // The screen opens only after the gate's delay; the extra frame carries the clock past it.
        EngineLoop.StepSeconds(BattleField.FinalGateDelay + Frame);
        Assert.True(popup.IsOpened);

        // The screen answers no (closed by something else than its tap): nothing of the level end happens.
        var answer = (PopupCompleteCallback)typeof(PopUpFinishLevel).GetField("_callback", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(popup)!;
        // Switching the object off goes around the popup's own closing, so the callback taken from
        // its private field is called by hand with the refusal.
        popup.sceneObject.SetActive(false);
        answer(false);
        EngineLoop.Step(Frame);

        Assert.Equal(1, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.False(Game.IsLevelEndUnderWay);
        Assert.True(Button.ButtonBG!.activeSelf, "the button is back");
        Assert.Equal(AdvanceFrontButton.FinishText, Button.ButtonText!.text);
        Assert.True(ui.TopGradient!.activeSelf);

        Button.OnClick();
        EngineLoop.Step(Frame);
        Assert.True(popup.IsOpened, "the screen comes back at once, the gate being gone already");
        StepTappingScreens(4f);

        Assert.Equal(2, Game.CurrentProgressionSave.CurrentLevel);
        // The button was pressed twice, yet each event is sent once: the refused end sends no
        // LevelComplete, and the second press does not report the section again.
        Assert.Single(SentNames, n => n == "SectionCleared");
        Assert.Single(SentNames, n => n == "LevelComplete");
        Assert.False(Button.Used);
    }
}
