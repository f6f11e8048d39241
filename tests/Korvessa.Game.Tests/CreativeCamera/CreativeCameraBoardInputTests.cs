/*
 * Checks that the board ignores the pointer while the creative camera is on and listens again once
 * it is off. Each test calls Begin, puts a soldier on slot (1, 5), switches the tool by its
 * console command and then presses on that soldier.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>While the tool films, the pointer flies the camera: the board under it must not take the same presses.</summary>
public sealed class CreativeCameraBoardInputTests : BoardFixture
{
    private float TargetZ => Game.CameraFrontLineTarget!.localPosition.Z;

    [Fact]
    public void A_drag_that_pans_the_filming_camera_neither_picks_up_a_soldier_nor_scrolls_the_board()
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        var targetZ = TargetZ;
        Assert.True(DebugConsole.Run("EnableCreativeCamera true").Success);
        var camera = Cam.transform.position;

        // The press lands right on the soldier, where the board would otherwise select it.
        Down(1, 5);
        Assert.Null(Game.SelectedUnit);
        Move(ScreenOf(1f, 5f) + new Vector2(0f, -200f));
        Move(ScreenOf(1f, 5f) + new Vector2(0f, -400f));
        Up(ScreenOf(1f, 5f));

        // The camera has to have moved, or an untouched board would prove nothing about the drag.
        Assert.NotEqual(camera, Cam.transform.position);
        Assert.Null(Game.SelectedUnit);
        Assert.False(Game.IsScrolling);
        Assert.Equal(targetZ, TargetZ);
        Assert.Same(soldier, SlotAt(1, 5).Item);
        Assert.Equal(new Vector3(1f, 0f, 5f), Flat(soldier.transform.position));
    }

    [Fact]
    public void Once_filming_ends_the_board_takes_presses_again()
    {
        Begin();
        var soldier = SoldierOn(1, 5);
        Assert.True(DebugConsole.Run("EnableCreativeCamera true").Success);
        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);
        // One frame runs with the tool off before the press arrives.
        EngineLoop.Step(Frame);

        Down(1, 5);
        Assert.Same(soldier, Game.SelectedUnit);
        Up(1, 5);
    }
}
