using System.CommandLine;
using System.CommandLine.Parsing;

namespace Korvessa.Desktop;

/// <summary>
/// The program's options. To add one: a property on <see cref="DesktopOptions"/>, an option here,
/// and a line in <see cref="Read"/>.
/// </summary>
public sealed class DesktopCommandLine
{
    private readonly Option<bool> headless = new("--headless") { Description = "Run the same loop without a window." };
    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Quit after N frames.",
        CustomParser = r => ParseNumber<int>(r, int.TryParse, n => n > 0, "a positive whole number"),
    };
    private readonly Option<double?> seconds = new("--seconds")
    {
        Description = "Quit after S seconds (headless: of simulated 1/60 s frames).",
        CustomParser = r => ParseNumber<double>(r, TryParseDouble, s => s > 0 && double.IsFinite(s), "a positive number of seconds"),
    };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to FILE." };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Keep saves, preferences and logs in DIR." };
    private readonly Option<string[]> console = new("--console")
    {
        Description = "Run a console command at start (repeatable), e.g. --console \"help\".",
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly Option<int?> seed = new("--seed")
    {
        Description = "Seed the shared random generator.",
        CustomParser = r => ParseNumber<int>(r, int.TryParse, _ => true, "a whole number"),
    };

    private readonly Option<string?> configUrl = new("--config-url")
    {
        Description = "Fetch the remote configuration from URL (https://, or http://127.0.0.1).",
    };

    private readonly Option<bool> europe = new("--europe")
    {
        Description = "Play as a player in Europe: the consent popup is asked for when nothing is stored.",
    };

    public RootCommand Root { get; }

    public DesktopCommandLine(Func<DesktopOptions, int> run)
    {
        frames.HelpName = "N";
        seconds.HelpName = "S";
        screenshot.HelpName = "FILE";
        dataDir.HelpName = "DIR";
        console.HelpName = "COMMAND";
        seed.HelpName = "N";
        configUrl.HelpName = "URL";

        screenshot.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value)) r.AddError("--screenshot needs a file name.");
            else if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot must name a .png file.");
        });
        dataDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--data-dir needs a folder.");
        });
        configUrl.Validators.Add(r =>
        {
            if (!Korvessa.Game.ConfigAddress.IsAllowed(r.GetValueOrDefault<string?>() ?? ""))
                r.AddError("--config-url must be an https:// address (plain http only for 127.0.0.1).");
        });

        Root = new RootCommand("Korvessa: a 3D merge-and-battle game with idle progression.")
        {
            headless, frames, seconds, screenshot, dataDir, console, seed, configUrl, europe,
        };
        Root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
        });
        Root.SetAction(result => run(Read(result)));
    }

    private delegate bool TryParse<T>(string text, out T value);

    private static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value);

    private static T? ParseNumber<T>(ArgumentResult result, TryParse<T> parse, Func<T, bool> valid, string expected)
        where T : struct
    {
        var name = ((OptionResult)result.Parent!).Option.Name;
        if (result.Tokens.Count != 1)
        {
            result.AddError($"{name} needs one value.");
            return null;
        }

        var text = result.Tokens[0].Value;
        if (parse(text, out var value) && valid(value)) return value;
        result.AddError($"{name} must be {expected}, not \"{text}\".");
        return null;
    }

    private DesktopOptions Read(ParseResult result) => new()
    {
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        Seconds = result.GetValue(seconds),
        Screenshot = result.GetValue(screenshot),
        DataDir = result.GetValue(dataDir),
        ConsoleCommands = result.GetValue(console) ?? [],
        Seed = result.GetValue(seed),
        Start = new Korvessa.Game.StartOptions
        {
            ConfigUrl = result.GetValue(configUrl),
            InEurope = result.GetValue(europe),
        },
    };

    /// <summary>Parses and runs; parse errors and --help print to the given writers.</summary>
    public int Invoke(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var configuration = new InvocationConfiguration();
        if (output is not null) configuration.Output = output;
        if (error is not null) configuration.Error = error;
        return Root.Parse(args).Invoke(configuration);
    }
}
