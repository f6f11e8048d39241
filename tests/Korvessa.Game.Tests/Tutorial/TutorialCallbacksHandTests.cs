/*
 * Runs tutorial callbacks through the table and checks what they do to the pointing hand and to
 * the lit cells. Begin sets up the scene, and PlayTutoLevel then swaps in a level with the drop
 * zones and enemies a test needs.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The callbacks that reach the hand and the highlights, run through the table as a step runs them.</summary>
public sealed class TutorialCallbacksHandTests : TutorialHandFixture
{
    /// <summary>
    /// Wraps a plain value in the argument type the table expects. Anything but a bool, an int or a
    /// string, a double included, is passed as no argument.
    /// </summary>
    private void Call(string name, object? arg = null) => TutorialCallbacks.Run(Tuto, new TutoCallbackEntry
    {
        Call = name,
        Arg = arg switch
        {
            bool flag => TutoArgument.Of(flag),
            int whole => TutoArgument.Of(whole),
            string text => TutoArgument.Of(text),
            _ => TutoArgument.None,
        },
    });

    [Fact]
    public void Restricted_cells_are_lit_and_clearing_them_puts_out_exactly_those_cells()
    {
        Begin();
        Call("HighlightSlots", "1,2");

        Call("SetRestrictedSlots", "3,5|4,5");
        Assert.True(Lit(3, 5) && Lit(4, 5));

        Call("ClearRestrictedSlots");
        Assert.False(Lit(3, 5) || Lit(4, 5));
        // Cell (1, 2) was lit by another callback, so clearing the restricted cells must leave it
        // on. The next call also names (6, 6), which was never lit, without harm.
        Assert.True(Lit(1, 2));
        Call("ClearSlotsHighlight", "1,2|6,6");
        Assert.False(Lit(1, 2));
    }

    [Fact]
    public void Focus_on_drop_zone_three_of_two_points_at_the_second_zone()
    {
        Begin();
        PlayTutoLevel(1, false, [(1.5f, 11.5f), (5.5f, 11.5f)]);

        // A number beyond the last zone is held to the last one, here DropZones[1].
        Call("FocusOnDropZone", 3);
        EngineLoop.Step(Frame);

        Assert.True(Save.HandSetByTuto);
        Assert.Equal(TutoHand2D.Intent.Tap, Hand.HandIntent);
        AssertAt(Board.CurrentLevel!.DropZones[1].DropZoneButton!.LiberateRootVisual!);
    }

    [Theory]
    [InlineData("SetAutoHighlightForEnemies", true)]
    [InlineData("ActivateAutoHighlight", false)]
    public void Only_switching_the_auto_highlight_on_through_its_setter_lights_the_front_at_once(string call, bool lightsNow)
    {
        Begin();
        PlayTutoLevel(1, false, [], new Foe(2, 12));
        // Puts the columns out first, so that cells lit afterwards come from the call under test.
        Call("ClearColumnsHighlight");

        Call(call, true);

        Assert.True(Level.AutoHighlightForEnemies);
        Assert.Equal(lightsNow ? Column(2, 5, 8) : [], LitFront());
    }
}
