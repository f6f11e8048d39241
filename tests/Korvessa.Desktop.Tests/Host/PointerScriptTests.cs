/*
 * Pins the text format of pointer scripts: the steps that PointerScript.Parse makes of good lines,
 * and the error it raises for bad ones. The tests parse through one helper that fixes the file
 * name and the screen size, so the expected messages and limits rest on those two values. One test
 * compares a whole step list, a table pairs bad scripts with the line and reason reported, and the
 * last goes through Load with a path that does not exist.
 */
using System.Numerics;
using Korvessa.Desktop;

namespace Korvessa.Desktop.Tests;

public class PointerScriptTests
{
    /// <summary>
    /// The limits in the scripts and messages come from this size: x 540 and y 960 are still
    /// accepted, x 541 is refused.
    /// </summary>
    private static readonly WindowSize _screen = new(540, 960);

    private static PointerScript Parse(params string[] lines) => PointerScript.Parse("demo.txt", lines, _screen);

    [Fact]
    public void Every_action_is_read_with_comments_and_blank_lines_skipped()
    {
        // Covers the edges of what is allowed: points on the screen's border, two steps sharing
        // frame 5 or 9, indented lines, a trailing comment and a file name with a space.
        var script = Parse(
            "# a click, a drag and a screenshot",
            "",
            "  5 down 10 20   # on the button",
            "5 up 10 20",
            "8 down 0 960",
            "9 move 540 0",
            "9 wheel 270 480 -1.5",
            "10 up 270 480",
            "12 shot shots/step one.png");

        Assert.Equal(
            [
                new PointerStep(5, PointerAction.Down, new Vector2(10, 20)),
                new PointerStep(5, PointerAction.Up, new Vector2(10, 20)),
                new PointerStep(8, PointerAction.Down, new Vector2(0, 960)),
                new PointerStep(9, PointerAction.Move, new Vector2(540, 0)),
                new PointerStep(9, PointerAction.Wheel, new Vector2(270, 480), -1.5f),
                new PointerStep(10, PointerAction.Up, new Vector2(270, 480)),
                new PointerStep(12, PointerAction.Shot, Vector2.Zero, File: "shots/step one.png"),
            ],
            script.Steps);
    }

    [Theory]
    [InlineData(new[] { "0 down 1 1" }, 1, "\"0\" is not a frame number (a whole number from 1)")]
    [InlineData(new[] { "x down 1 1" }, 1, "\"x\" is not a frame number")]
    [InlineData(new[] { "# c", "3" }, 2, "an action (down, move, up, wheel or shot) must follow the frame")]
    [InlineData(new[] { "3 click 1 1" }, 1, "unknown action \"click\"")]
    [InlineData(new[] { "3 down 1" }, 1, "down needs x and y")]
    [InlineData(new[] { "3 move 1 2 3" }, 1, "move needs x and y")]
    [InlineData(new[] { "3 wheel 1 2" }, 1, "wheel needs x, y and the notches")]
    [InlineData(new[] { "3 wheel 1 2 0" }, 1, "wheel needs a number of notches other than 0")]
    [InlineData(new[] { "3 move 1,5 2" }, 1, "x \"1,5\" is not a number")]
    [InlineData(new[] { "3 move 1 NaN" }, 1, "y \"NaN\" is not a number")]
    [InlineData(new[] { "3 move 541 2" }, 1, "x 541 is outside the screen (0 to 540)")]
    [InlineData(new[] { "3 move 1 -1" }, 1, "y -1 is outside the screen (0 to 960)")]
    [InlineData(new[] { "3 shot" }, 1, "shot needs a file name")]
    [InlineData(new[] { "3 shot a.jpg" }, 1, "shot must name a .png file, not \"a.jpg\"")]
    [InlineData(new[] { "5 move 1 1", "", "4 move 1 1" }, 3, "frame 4 comes after frame 5; frames may not go back")]
    [InlineData(new[] { "1 down 1 1", "2 down 1 1" }, 2, "down while the button is already down")]
    [InlineData(new[] { "1 down 1 1", "2 up 1 1", "3 up 1 1" }, 3, "up while the button is not down")]
    public void A_malformed_line_is_refused_with_the_file_its_line_and_the_reason(string[] lines, int line, string reason)
    {
        var error = Assert.Throws<PointerScriptException>(() => Parse(lines));

        Assert.StartsWith($"demo.txt:{line}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_refused_with_its_name()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.txt");

        var error = Assert.Throws<PointerScriptException>(() => PointerScript.Load(missing, _screen));

        // Only the start is compared; the cause after the colon is left open.
        Assert.StartsWith($"Cannot read the pointer script \"{missing}\": ", error.Message, StringComparison.Ordinal);
    }
}
