/*
 * Turns the program's arguments into a DesktopOptions and hands it to a run delegate, whose int
 * becomes the exit code. The fields declare the options; the constructor adds help names and
 * validators, puts the options under Root and sets the action. Invoke parses and runs Root: custom
 * parsers and validators report problems as errors on the result, and with any error the action is
 * skipped, so Read sees only accepted values. An option that is declared but not listed in Root's
 * initializer is not recognised.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Korvessa.Desktop;

/// <summary>
/// The program's options. To add one: a property on <see cref="DesktopOptions"/>, an option here,
/// and a line in <see cref="Read"/>.
/// </summary>
public sealed class DesktopCommandLine
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run the same loop without a window." };
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Quit after N frames.",
        CustomParser = r => ParseNumber<int>(r, int.TryParse, n => n > 0, "a positive whole number"),
    };
    /// <summary>
    /// The finite check matters because positive infinity passes s &gt; 0 and double.TryParse
    /// accepts it; NaN already fails the comparison.
    /// </summary>
    private readonly Option<double?> _seconds = new("--seconds")
    {
        Description = "Quit after S seconds (headless: of simulated 1/60 s frames).",
        CustomParser = r => ParseNumber<double>(r, TryParseDouble, s => s > 0 && double.IsFinite(s), "a positive number of seconds"),
    };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to FILE." };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Keep saves, preferences and logs in DIR." };
    /// <summary>
    /// With AllowMultipleArgumentsPerToken off, each command needs its own --console, and one with
    /// spaces must be quoted to stay a single argument.
    /// </summary>
    private readonly Option<string[]> _console = new("--console")
    {
        Description = "Run a console command at start (repeatable), e.g. --console \"help\".",
        AllowMultipleArgumentsPerToken = false,
    };
    /// <summary>
    /// Any int is a valid seed, zero and negatives included, so the check accepts everything that
    /// parses.
    /// </summary>
    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed the shared random generator.",
        CustomParser = r => ParseNumber<int>(r, int.TryParse, _ => true, "a whole number"),
    };

    private readonly Option<string?> _configUrl = new("--config-url")
    {
        Description = "Fetch the remote configuration from URL (https://, or http://127.0.0.1).",
    };

    private readonly Option<bool> _europe = new("--europe")
    {
        Description = "Play as a player in Europe: the consent popup is asked for when nothing is stored.",
    };

    private readonly Option<bool> _useMachineTime = new("--use-machine-time")
    {
        Description = "Trust the machine's clock instead of asking web sites for the time (no network needed).",
    };

    private readonly Option<bool> _openedFromNotification = new("--opened-from-notification")
    {
        Description = "Start as if a tap on a notification opened the game: the latest one gone off is reported as tapped.",
    };

    private readonly Option<bool> _engineSample = new("--engine-sample")
    {
        Description = "Show the engine's own sample scene instead of the game (for engine work).",
    };

    /// <summary>
    /// The parser lets WindowSize.Parse judge the text and copies its reason into the parse errors.
    /// An absent option stays null here and gets its default in Read.
    /// </summary>
    private readonly Option<WindowSize?> _size = new("--size")
    {
        Description = "The window's size in pixels, WIDTHxHEIGHT (default 540x960; headless: the screen's size).",
        CustomParser = r =>
        {
            if (r.Tokens.Count != 1)
            {
                r.AddError("--size needs one value.");
                return null;
            }

            var size = WindowSize.Parse(r.Tokens[0].Value, out var problem);
            if (problem is not null) r.AddError(problem);
            return size;
        },
    };

    private readonly Option<string?> _pointerScript = new("--pointer-script")
    {
        Description = "Play pointer events from FILE (lines of: frame down|move|up x y, frame wheel x y notches, frame shot FILE.png) in place of the mouse.",
    };

    public RootCommand Root { get; }

    public DesktopCommandLine(Func<DesktopOptions, int> run)
    {
        _frames.HelpName = "N";
        _seconds.HelpName = "S";
        _screenshot.HelpName = "FILE";
        _dataDir.HelpName = "DIR";
        _console.HelpName = "COMMAND";
        _seed.HelpName = "N";
        _configUrl.HelpName = "URL";
        _size.HelpName = "WxH";
        _pointerScript.HelpName = "FILE";

        // A blank name is checked first, so the extension test only runs on real text; that test
        // ignores case, so shot.PNG passes.
        _screenshot.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value)) r.AddError("--screenshot needs a file name.");
            else if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot must name a .png file.");
        });
        _dataDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--data-dir needs a folder.");
        });
        _pointerScript.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--pointer-script needs a file.");
        });
        _configUrl.Validators.Add(r =>
        {
            if (!Korvessa.Game.ConfigAddress.IsAllowed(r.GetValueOrDefault<string?>() ?? ""))
                r.AddError("--config-url must be an https:// address (plain http only for 127.0.0.1).");
        });

        Root = new RootCommand("Korvessa: a 3D merge-and-battle game with idle progression.")
        {
            _headless, _frames, _seconds, _screenshot, _dataDir, _console, _seed, _configUrl, _europe, _useMachineTime, _openedFromNotification, _engineSample, _size, _pointerScript,
        };
        // This rule sits on the root command because it compares two options, while the validators
        // above each judge one option alone.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(_headless) && r.GetValue(_screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
        });
        Root.SetAction(result => run(Read(result)));
    }

    /// <summary>
    /// Needed because Func cannot express an out parameter; it lets int.TryParse and TryParseDouble
    /// be passed to ParseNumber alike.
    /// </summary>
    private delegate bool TryParse<T>(string text, out T value);

    /// <summary>
    /// Invariant culture makes the point the decimal separator on every machine: 1.5 parses, while
    /// 1,5 is refused because the Float style allows no thousands separators.
    /// </summary>
    private static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Shared by the numeric options: it wants exactly one token, converts it with parse, then
    /// applies valid. On failure it records an error and returns null. For example, --frames 0
    /// parses to 0, fails n &gt; 0, and reports that --frames must be a positive whole number, not
    /// "0".
    /// </summary>
    private static T? ParseNumber<T>(ArgumentResult result, TryParse<T> parse, Func<T, bool> valid, string expected)
        where T : struct
    {
        // The cast holds because this is used only from an option's CustomParser, where the
        // argument's parent is the option's result; a positional argument would break it.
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

    /// <summary>
    /// Copies each parsed value into the options record. Omitted nullable options stay null, while
    /// ConsoleCommands falls back to an empty list and Size to WindowSize.Default, so users of
    /// those two need no null check.
    /// </summary>
    private DesktopOptions Read(ParseResult result) => new()
    {
        Headless = result.GetValue(_headless),
        Frames = result.GetValue(_frames),
        Seconds = result.GetValue(_seconds),
        Screenshot = result.GetValue(_screenshot),
        DataDir = result.GetValue(_dataDir),
        ConsoleCommands = result.GetValue(_console) ?? [],
        Seed = result.GetValue(_seed),
        EngineSample = result.GetValue(_engineSample),
        Size = result.GetValue(_size) ?? WindowSize.Default,
        PointerScript = result.GetValue(_pointerScript),
        Start = new Korvessa.Game.StartOptions
        {
            ConfigUrl = result.GetValue(_configUrl),
            InEurope = result.GetValue(_europe),
            UseMachineTime = result.GetValue(_useMachineTime),
            OpenedFromNotification = result.GetValue(_openedFromNotification),
        },
    };

    /// <summary>Parses and runs; parse errors and --help print to the given writers.</summary>
    public int Invoke(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var configuration = new InvocationConfiguration();
        if (output is not null) configuration.Output = output;
        if (error is not null) configuration.Error = error;
        // "@120 screenshot a.png" is a console line timed by frame, not a response file to read.
        return Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null }).Invoke(configuration);
    }
}
