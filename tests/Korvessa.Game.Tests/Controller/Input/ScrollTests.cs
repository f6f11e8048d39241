/*
 * Drags the board with a finger and checks the depth of the camera target: the drag threshold, the
 * give past either end, the glide after release and the limits at rest. Down anchors the drag,
 * Move shifts the target and Up lets it glide, while frames without a finger hold it in range.
 * Tests that change the camera size do so before the drag, because the conversion from pixels to
 * world units reads it on each call.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ScrollTests : BoardFixture
{
    /// <summary>
    /// Presses start here, in pixels; lowering the finger from this height raises the target's
    /// depth.
    /// </summary>
    private const float DownY = 500f;

    private float TargetZ => Game.CameraFrontLineTarget!.localPosition.Z;

    // World units a pixel of vertical travel moves the camera target.
    private static float UnitsPerPixel => 2f * Cam.orthographicSize / Screen.height;

    // A press on an empty cell far from anything, then a drag that would put the target at the given raw depth.
    private float ScrollTo(float rawZ, float startZ, float frame = Frame)
    {
        // The minus turns a downward drag into greater depth. At 0.1 units a pixel, going from
        // depth 4 to 10 takes 60 pixels, so y is 440. The height is returned so that the caller
        // can release at the same spot.
        var y = DownY - (rawZ - startZ) / UnitsPerPixel;
        Move(new Vector2(100f, y), frame);
        return y;
    }

    [Fact]
    public void A_vertical_drag_scrolls_only_past_the_threshold_of_0_15_inch()
    {
        Begin();
        var start = TargetZ;
        var threshold = 0.15f * Screen.dpi;

        Down(new Vector2(100f, DownY));
        Move(new Vector2(100f, DownY - threshold + 1f));
        Assert.False(Game.IsScrolling);
        Assert.Equal(start, TargetZ);

        Move(new Vector2(100f, DownY - threshold - 1f));
        Assert.True(Game.IsScrolling);
        // Once the threshold is passed the whole travel counts, including the part before it, so
        // the target jumps by threshold + 1 pixels' worth.
        Assert.Equal(start + UnitsPerPixel * (threshold + 1f), TargetZ, 4);
        Up(new Vector2(100f, DownY - threshold - 1f));
    }

    /// <summary>
    /// The expected values fit an overshoot x shown as x / (1 + x): 1 past the end shows 0.5 and 3
    /// past shows 0.75. Inside the level, as at 10, the depth is unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, -0.5f)]
    [InlineData(-3f, -0.75f)]
    [InlineData(10f, 10f)]
    [InlineData(20f, 19.5f)]   // the level is 19 rows long
    [InlineData(22f, 19.75f)]
    public void Past_either_end_the_scroll_gives_way_like_a_rubber_band(float raw, float expected)
    {
        Begin();
        Cam.orthographicSize = 50f; // ten times the reach per pixel, so both ends fit on the screen
        var start = TargetZ;
        Down(new Vector2(100f, DownY));
        ScrollTo(raw, start);

        Assert.Equal(19, Board.LevelTotalZ);
        Assert.Equal(expected, TargetZ, 3);
    }

    [Fact]
    public void A_fast_scroll_glides_at_most_60_units_a_second_slowing_by_150_and_stops_at_the_end()
    {
        Begin();
        Cam.orthographicSize = 50f;
        var start = TargetZ;
        Down(new Vector2(100f, DownY));
        ScrollTo(start + 3f, start);
        var y = ScrollTo(start + 7f, start, 0.05f); // 4 units in 0.05 s: 80 units a second
        Assert.Equal(60f, Game.CamVelocity, 3);

        var before = TargetZ;
        Up(new Vector2(100f, y), 0.05f);
        // The release frame slows first and then moves: 60 - 150 * 0.05 = 52.5, and that lower
        // speed carries the target 2.625 units.
        Assert.Equal(52.5f, Game.CamVelocity, 3);
        Assert.Equal(before + 52.5f * 0.05f, TargetZ, 3);

        var last = TargetZ;
        for (var i = 0; i < 10; i++)
        {
            EngineLoop.Step(Frame);
            // The glide may neither turn back nor pass the level end; the small margin absorbs
            // rounding once it rests.
            Assert.True(TargetZ >= last - 1e-4f && TargetZ <= Board.LevelTotalZ, $"glided to {TargetZ}");
            last = TargetZ;
        }

        Assert.Equal(0f, Game.CamVelocity);
        Assert.Equal(Board.LevelTotalZ, TargetZ, 3);
    }

    [Fact]
    public void Without_a_finger_the_camera_target_is_held_between_its_minimum_and_the_level_end()
    {
        Begin();
        Game.SetCamFrontLineTargetZ(-2f);
        EngineLoop.Step(Frame);
        Assert.Equal(4f, TargetZ);
        Game.SetCamFrontLineTargetZ(30f);
        EngineLoop.Step(Frame);
        Assert.Equal(Board.LevelTotalZ, TargetZ);
    }

    [Fact]
    public void A_board_shorter_than_the_camera_minimum_holds_the_camera_at_its_minimum_without_an_error()
    {
        Begin();
        // With no rows the level end lies below the minimum of 4. Math.Clamp throws on such a
        // reversed range, so the minimum has to win.
        Board.ClearLevel(); // no level: a board of no rows
        using var log = Log.Capture();
        EngineLoop.StepFrames(5, Frame);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        Assert.Equal(4f, TargetZ);
    }

    [Fact]
    public void With_scrolling_locked_a_vertical_drag_moves_nothing_but_still_counts_as_a_scroll()
    {
        Begin();
        Level.LockScrolling = true;
        var start = TargetZ;
        Down(new Vector2(100f, DownY));
        Move(new Vector2(100f, DownY - 100f));
        Assert.True(Game.IsScrolling);
        Assert.Equal(start, TargetZ);
        Up(new Vector2(100f, DownY - 100f));
    }

    [Fact]
    public void The_board_takes_no_input_while_the_camera_follows_a_front_change()
    {
        Begin();
        SoldierOn(1, 5);
        Game.OnBattleFieldFrontPositionChanged(false);
        Assert.True(Game.IsCameraMoving);
        Down(1, 5);
        Assert.Null(Game.SelectedUnit);
        Up(1, 5);

        // The camera move is over within this time. The earlier press was released, so the next
        // Down is a new press.
        EngineLoop.StepSeconds(1.1f);
        Assert.False(Game.IsCameraMoving);
        Down(1, 5);
        Assert.NotNull(Game.SelectedUnit);
        Up(1, 5);
    }
}
