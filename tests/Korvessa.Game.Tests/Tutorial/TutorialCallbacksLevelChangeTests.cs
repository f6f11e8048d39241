/*
 * Each test starts a delayed tutorial callback, moves to the next level before it acts, and checks
 * that the new level is untouched. The baseline is read after GoToNextLevel and one engine step,
 * so the level change itself is not mistaken for a late callback.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A step's delayed callbacks when the game moves on to the next level before they act.</summary>
public sealed class TutorialCallbacksLevelChangeTests : TutorialCallbacksFixture
{
    [Fact]
    public void A_scroll_under_way_stops_with_its_level_and_leaves_the_next_level_s_framing_alone()
    {
        StartUi();
        Call("SetScrollPositionAndLockScrolling", 30);
        EngineLoop.Step(0.05f);

        Controller.GoToNextLevel();
        EngineLoop.Step(0.05f);
        var target = Controller.CameraFrontLineTarget!;
        var framed = target.localPosition.Z;
        StepReal(1f);

        Assert.Equal(framed, target.localPosition.Z, 3);
    }

    [Fact]
    public void A_van_arrival_asked_for_by_a_level_left_within_its_delay_brings_in_neither_the_next_van_nor_its_gifts()
    {
        StartUi();
        Call("HQArrival");

        Controller.GoToNextLevel();
        EngineLoop.Step(0.05f);
        var loots = Controller.CurrentLevelSave!.Loots.Count;
        var van = Board.CurrentLevel!.Van!;
        var parked = van.transform.position.X;
        // Half an arrival beyond the delay is when a van still on its way would be caught between
        // positions. A single look after the full arrival could find it parked again.
        StepReal(TutorialManager.HQArrivalDelay + Van.ArrivalDuration / 2f);
        Assert.Equal(parked, van.transform.position.X);
        StepReal(Van.ArrivalDuration);

        Assert.Equal(loots, Controller.CurrentLevelSave!.Loots.Count);
    }
}
