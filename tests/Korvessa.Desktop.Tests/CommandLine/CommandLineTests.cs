using Korvessa.Desktop;

namespace Korvessa.Desktop.Tests;

public class CommandLineTests
{
    private static (int Exit, DesktopOptions? Options, string Output, string Error) Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = new DesktopCommandLine(o =>
        {
            seen = o;
            return 0;
        }).Invoke(args, output, error);
        return (exit, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_options_means_a_window_that_runs_until_closed()
    {
        var (exit, options, _, _) = Parse();

        Assert.Equal(0, exit);
        Assert.Equal(new DesktopOptions(), options! with { ConsoleCommands = [] });
        Assert.Empty(options!.ConsoleCommands);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (exit, options, _, _) = Parse(
            "--headless", "--frames", "120", "--seconds", "2.5", "--data-dir", "/tmp/k", "--seed", "-7",
            "--console", "give soft 100", "--console", "help", "--europe", "--config-url", "https://config.example/c.txt");

        Assert.Equal(0, exit);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal("/tmp/k", options.DataDir);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(["give soft 100", "help"], options.ConsoleCommands);
        Assert.Equal(new Korvessa.Game.StartOptions { ConfigUrl = "https://config.example/c.txt", InEurope = true }, options.Start);
    }

    [Fact]
    public void A_screenshot_is_taken_in_a_window()
    {
        var (exit, options, _, _) = Parse("--frames", "3", "--screenshot", "out/shot.png");

        Assert.Equal(0, exit);
        Assert.Equal("out/shot.png", options!.Screenshot);
    }

    [Theory]
    [InlineData("--frames must be a positive whole number, not \"0\"", "--frames", "0")]
    [InlineData("--frames must be a positive whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--seconds must be a positive number of seconds, not \"-1\"", "--seconds", "-1")]
    [InlineData("--seconds must be a positive number of seconds, not \"NaN\"", "--seconds", "NaN")]
    [InlineData("--seed must be a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--screenshot must name a .png file", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "shot.png")]
    [InlineData("--data-dir needs a folder", "--data-dir", " ")]
    [InlineData("--frames", "--frames")]
    [InlineData("--nonsense", "--nonsense")]
    public void Bad_values_fail_with_a_message_and_without_running(string message, params string[] args)
    {
        var (exit, options, _, error) = Parse(args);

        Assert.NotEqual(0, exit);
        Assert.Null(options);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (exit, options, output, _) = Parse("--help");

        Assert.Equal(0, exit);
        Assert.Null(options);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--screenshot", "--data-dir", "--console", "--seed" })
            Assert.Contains(option, output);
    }
}
