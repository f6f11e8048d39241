/*
 * Checks how command-line arguments become DesktopOptions, and which exit code and text the user
 * gets when they do not. The tests go through Parse, which runs the real DesktopCommandLine with a
 * handler that only keeps the options it is given. No window or game loop is started, so a test
 * can look at options, exit code and both text outputs together.
 */
using Korvessa.Desktop;

namespace Korvessa.Desktop.Tests;

public class CommandLineTests
{
    private static (int Exit, DesktopOptions? Options, string Output, string Error) Parse(params string[] args)
    {
        // Stays null unless the handler runs, so null options prove that parsing stopped before
        // the program would have started.
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = new DesktopCommandLine(o =>
        {
            seen = o;
            // The handler reports success, so a non-zero exit code in these tests comes from the
            // command line itself.
            return 0;
        }).Invoke(args, output, error);
        return (exit, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_options_means_a_window_that_runs_until_closed()
    {
        var (exit, options, _, _) = Parse();

        Assert.Equal(0, exit);
        // Record equality uses each member's own Equals, which for arrays and ordinary lists
        // compares references, not items. The command list is therefore replaced in the copy, and
        // the parsed one is checked separately below.
        Assert.Equal(new DesktopOptions(), options! with { ConsoleCommands = [] });
        Assert.Empty(options!.ConsoleCommands);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The values include awkward ones: -7 starts with a dash yet must be read as the seed, and
        // --console appears twice and must keep both lines in order. --screenshot is absent
        // because it is refused together with --headless.
        var (exit, options, _, _) = Parse(
            "--headless", "--frames", "120", "--seconds", "2.5", "--data-dir", "/tmp/k", "--seed", "-7",
            "--console", "give soft 100", "--console", "help", "--europe", "--config-url", "https://config.example/c.txt",
            "--size", "900x600", "--pointer-script", "demo/click.txt", "--use-machine-time", "--opened-from-notification");

        Assert.Equal(0, exit);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal("/tmp/k", options.DataDir);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(["give soft 100", "help"], options.ConsoleCommands);
        Assert.Equal(new WindowSize(900, 600), options.Size);
        Assert.Equal("demo/click.txt", options.PointerScript);
        // These four settings belong to the game and not to the host, so they are expected in the
        // nested start options.
        Assert.Equal(new Korvessa.Game.StartOptions { ConfigUrl = "https://config.example/c.txt", InEurope = true, UseMachineTime = true, OpenedFromNotification = true }, options.Start);
    }

    [Fact]
    public void A_screenshot_is_taken_in_a_window()
    {
        var (exit, options, _, _) = Parse("--frames", "3", "--screenshot", "out/shot.png");

        Assert.Equal(0, exit);
        Assert.Equal("out/shot.png", options!.Screenshot);
    }

    /// <summary>
    /// The first string of a row is the expected message and the rest become the arguments. Sizes
    /// are tried one step outside the limits, 199 against 200 and 4097 against 4096. The row with
    /// --frames alone leaves out its value, and only the option name is expected in the error.
    /// </summary>
    [Theory]
    [InlineData("--frames must be a positive whole number, not \"0\"", "--frames", "0")]
    [InlineData("--frames must be a positive whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--seconds must be a positive number of seconds, not \"-1\"", "--seconds", "-1")]
    [InlineData("--seconds must be a positive number of seconds, not \"NaN\"", "--seconds", "NaN")]
    [InlineData("--seed must be a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--screenshot must name a .png file", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "shot.png")]
    [InlineData("--data-dir needs a folder", "--data-dir", " ")]
    [InlineData("--size must be WIDTHxHEIGHT in pixels (e.g. 540x960), not \"540\"", "--size", "540")]
    [InlineData("--size must be WIDTHxHEIGHT in pixels (e.g. 540x960), not \"-540x960\"", "--size", "-540x960")]
    [InlineData("--size 199x960 is outside 200x200 to 4096x4096", "--size", "199x960")]
    [InlineData("--size 540x4097 is outside 200x200 to 4096x4096", "--size", "540x4097")]
    [InlineData("--pointer-script needs a file", "--pointer-script", "")]
    [InlineData("--frames", "--frames")]
    [InlineData("--nonsense", "--nonsense")]
    public void Bad_values_fail_with_a_message_and_without_running(string message, params string[] args)
    {
        var (exit, options, _, error) = Parse(args);

        Assert.NotEqual(0, exit);
        Assert.Null(options);
        // Looks for a part of the error text, so the parser may print more around the message.
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Both limits are inclusive, 200 and 4096, and the second row shows that a capital X separates
    /// the numbers as well.
    /// </summary>
    [Theory]
    [InlineData("200x200", 200, 200)]
    [InlineData("4096X4096", 4096, 4096)]
    [InlineData("1080x1920", 1080, 1920)]
    public void A_size_inside_the_bounds_is_taken(string text, int width, int height)
    {
        var (exit, options, _, _) = Parse("--size", text);

        Assert.Equal(0, exit);
        Assert.Equal(new WindowSize(width, height), options!.Size);
    }

    [Fact]
    public void A_console_line_that_starts_with_an_at_sign_is_a_line_not_a_response_file()
    {
        var (exit, options, _, _) = Parse("--console", "@120 screenshot a.png");

        Assert.Equal(0, exit);
        Assert.Equal(["@120 screenshot a.png"], options!.ConsoleCommands);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (exit, options, output, _) = Parse("--help");

        Assert.Equal(0, exit);
        // Help succeeds without calling the handler, so asking for it does not start a run.
        Assert.Null(options);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--screenshot", "--data-dir", "--console", "--seed", "--size", "--pointer-script" })
            Assert.Contains(option, output);
    }
}
