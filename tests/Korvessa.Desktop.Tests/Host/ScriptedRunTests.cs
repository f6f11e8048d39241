/*
 * Plays short runs of the headless runner inside the test process and checks what the scene and
 * the captured log recorded. A test puts its own scene in DesktopHost.StartScene, runs a few
 * frames, then reads static lists that the scene's behaviours and button listener filled. That
 * hook and the engine loop are shared by the whole process, so the loop is reset before and after
 * a test and the hook is put back. The last test starts the real program as a child process
 * instead, because it checks the exit code and standard error.
 */
using System.Numerics;
using Korvessa.Desktop;
using Korvessa.Engine;

namespace Korvessa.Desktop.Tests;

/// <summary>
/// A pointer script played through the headless runner. The window runner hands the same
/// <see cref="PointerScriptPlayer"/> to its input stage in place of the mouse (and steps the same fixed
/// frames), so what these frames show is what a window run of the script does.
/// </summary>
public sealed class ScriptedRunTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body and xUnit makes a new instance for each
    /// test, so this holds the hook as it was before the test replaced it.
    /// </summary>
    private readonly Action<Korvessa.Game.StartOptions> _originalScene = DesktopHost.StartScene;

    public ScriptedRunTests() => EngineLoop.Reset();

    public void Dispose()
    {
        DesktopHost.StartScene = _originalScene;
        EngineLoop.Reset();
    }

    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Static because the component is created inside the run, where the test gets no reference
        /// to it. It outlives a test, so ButtonScene clears it.
        /// </summary>
        public static readonly List<string> Seen = [];

        protected override void Update()
        {
            var frame = Time.frameCount;
            // Separate checks rather than else branches: a press and a release can fall in one
            // frame, and both are then recorded, the press first.
            if (Input.pointerDown) Seen.Add($"{frame} down {Input.pointerPosition.X} {Input.pointerPosition.Y}");
            if (Input.pointerUp) Seen.Add($"{frame} up {Input.pointerPosition.X} {Input.pointerPosition.Y}");
            if (Input.mouseScrollDelta != Vector2.Zero) Seen.Add($"{frame} wheel {Input.mouseScrollDelta.Y} held {Input.pointerHeld}");
        }
    }

    // A button over the bottom quarter of a 540x960 screen, so only a y measured from the bottom hits it.
    private static void ButtonScene()
    {
        Watcher.Seen.Clear();
        DesktopHost.StartScene = _ =>
        {
            new SceneObject("watcher").AddComponent<Watcher>();
            var root = UIObjects.Create("Canvas");
            root.AddComponent<Canvas>();
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(540, 960);
            var panel = UIObjects.Create("Bottom", root.transform);
            var rect = UIObjects.RectTransformOf(panel);
            // The anchors span the full width and the lowest quarter, and zero offsets add no
            // margin. On a screen 960 high the button covers y 0 to 240, so a press at y 100 hits
            // it and one at y 900 misses.
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = new Vector2(1f, 0.25f);
            rect.offsetMin = rect.offsetMax = Vector2.Zero;
            panel.AddComponent<Image>();
            panel.AddComponent<Button>().onClick.AddListener(() => Watcher.Seen.Add($"{Time.frameCount} click"));
        };
    }

    /// <summary>
    /// Coordinates are checked against the default size, so a test that runs with another size
    /// calls PointerScript.Parse itself with that size.
    /// </summary>
    private static PointerScript Script(params string[] lines) => PointerScript.Parse("test.txt", lines, WindowSize.Default);

    [Fact]
    public void The_script_is_played_frame_by_frame_with_the_origin_at_the_bottom_left()
    {
        ButtonScene();
        var script = Script(
            "3 down 100 100", "4 up 100 100", // a click on the button
            "6 down 100 900", "7 up 100 900", // the top of the screen: no button there
            "9 down 50 50", "10 wheel 60 60 -2", "11 up 60 60");

        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 12 }, script);

        // The release is listed before the click of the same frame, so the expected order relies
        // on the watcher updating before the button's listener is called. The last press moves
        // from 50 50 to 60 60 but stays on the button, so it still clicks, and the wheel step in
        // between leaves the button held.
        Assert.Equal(
            ["3 down 100 100", "4 up 100 100", "4 click", "6 down 100 900", "7 up 100 900", "9 down 50 50", "10 wheel -2 held True", "11 up 60 60", "11 click"],
            Watcher.Seen);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_still_a_click()
    {
        ButtonScene();

        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 3 }, Script("2 down 10 10", "2 up 10 10"));

        Assert.Equal(["2 down 10 10", "2 up 10 10", "2 click"], Watcher.Seen);
    }

    [Fact]
    public void Headless_the_screen_has_the_asked_size_and_a_shot_says_there_is_no_window()
    {
        ButtonScene();
        using var log = Log.Capture();

        // The size is given twice: the options set the screen, and the parser needs the same size
        // for its limits.
        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 2, Size = new WindowSize(900, 600) },
            PointerScript.Parse("test.txt", ["1 shot a.png"], new WindowSize(900, 600)));

        Assert.Equal((900, 600), (Screen.width, Screen.height));
        Assert.Contains("No window to shoot: the screenshot a.png is not written in a headless run.", log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_run_ends_with_one_line_of_frame_times_and_draw_counts()
    {
        ButtonScene();
        using var log = Log.Capture();

        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 4 });

        var line = Assert.Single(log.Messages, m => m.StartsWith("Frame times over", StringComparison.Ordinal));
        // Times differ from run to run, so only their form is matched, but the slowest frame must
        // be one of the four and the headless draw counts must be exactly 0.0.
        Assert.Matches(@"^Frame times over 4 frames: mean [\d.]+ ms, 95th percentile [\d.]+ ms, slowest [\d.]+ ms \(frame [1-4]\); per frame 0\.0 draw calls, 0\.0 texture switches\.$", line);
    }

    private sealed class Recorder
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Commands run between frames, while frameCount still holds the last frame played: a line
        /// run just before frame 4 reads 3 and records 4.
        /// </summary>
        [ConsoleCommand("record")]
        public void Record(string word) => Calls.Add($"{word} before frame {Time.frameCount + 1}");
    }

    [Fact]
    public void A_console_line_timed_by_frame_runs_just_before_that_frame_and_one_the_run_never_reaches_is_reported()
    {
        ButtonScene();
        var recorder = new Recorder();
        DebugConsole.Register(recorder);
        using var log = Log.Capture();

        HeadlessRunner.Run(new DesktopOptions
        {
            Headless = true,
            Frames = 5,
            ConsoleCommands = ["@1 record first", "@4 record fourth", "record untimed", "@9 record late"],
        });

        // The untimed line keeps its place in the list: it follows the one timed for frame 4, so
        // it runs before frame 4 too and not at the start.
        Assert.Equal(["first before frame 1", "fourth before frame 4", "untimed before frame 4"], recorder.Calls);
        Assert.Contains("Console line \"@9 record late\" not run: the run ended after frame 5.", log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_screenshot_command_headless_says_there_is_no_window_and_a_bad_path_is_refused_without_stopping_the_run()
    {
        ButtonScene();
        using var log = Log.Capture();

        var exit = HeadlessRunner.Run(new DesktopOptions
        {
            Headless = true,
            Frames = 3,
            ConsoleCommands = ["@2 screenshot /no/such/folder/a.png", "@2 screenshot a.jpg", "@3 screenshot b.png"],
        });

        Assert.Equal(0, exit);
        // Reaching frame 3 shows that the two refusals at frame 2 did not cut the run short.
        Assert.Equal(3, Time.frameCount);
        Assert.Equal(
            ["Cannot write the screenshot: the folder \"/no/such/folder\" does not exist.", "screenshot: a.jpg is not a .png file.",
                "No window to shoot: the screenshot b.png is not written in a headless run."],
            log.At(LogLevel.Warning).Where(m => m.Contains("screenshot", StringComparison.Ordinal)));
    }

    [Fact]
    public void Uirect_reports_where_a_ui_object_is_in_screen_pixels_and_an_unknown_name_is_a_warning()
    {
        ButtonScene();
        using var log = Log.Capture();

        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 2, ConsoleCommands = ["@2 uirect Canvas/Bottom", "@2 uirect Nowhere"] });

        // The anchors worked out in pixels: height 960 × 0.25 = 240, centre 540 / 2 = 270 and 240
        // / 2 = 120.
        Assert.Contains("uirect Canvas/Bottom: x 0 y 0 width 540 height 240 centre 270 120", log.Messages);
        Assert.Contains("uirect: no active object \"Nowhere\".", log.At(LogLevel.Warning));
    }

    // A frame that takes long, as on a busy machine or a large window.
    private sealed class SlowClockWatcher : Behaviour
    {
        public static readonly List<DateTimeOffset> Seen = [];

        protected override void Update()
        {
            Seen.Add(Velgor.Utils.DeviceClock.UtcNow);
            // The sleep lasts about seven frames of 16.7 ms, so a device clock that followed real
            // time would show a gap of at least 120 ms between the readings of frames 3 and 4.
            if (Time.frameCount == 3) Thread.Sleep(120);
        }
    }

    [Fact]
    public void A_scripted_run_moves_the_device_clock_by_the_frames_so_a_slow_frame_changes_nothing_the_game_counts()
    {
        SlowClockWatcher.Seen.Clear();
        DesktopHost.StartScene = _ => new SceneObject("watcher").AddComponent<SlowClockWatcher>();

        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 6 }, Script("5 down 1 1"));

        // Six readings give five gaps. Rounded to 0.1 ms they must all be 16.7, so Distinct leaves
        // one value; a single longer gap would add a second and fail the comparison.
        var steps = SlowClockWatcher.Seen.Zip(SlowClockWatcher.Seen.Skip(1), (a, b) => Math.Round((b - a).TotalMilliseconds, 1)).Distinct();
        Assert.Equal([Math.Round(1000.0 / 60, 1)], steps);
        // The run must hand the clock back to the system's time, or later tests in this process
        // would read a clock driven by frames.
        Assert.Same(TimeProvider.System, Velgor.Utils.DeviceClock.Provider);
    }

    [Fact]
    public async Task A_malformed_pointer_script_stops_the_program_before_it_runs_naming_the_file_and_line()
    {
        var folder = Directory.CreateTempSubdirectory("korvessa-script-");
        try
        {
            var script = Path.Combine(folder.FullName, "bad.txt");
            File.WriteAllLines(script, ["# fine", "3 down 10 10", "4 jump 10 10"]);

            var (exit, error) = await ProgramProcess.Run(["--headless", "--frames", "5", "--data-dir", folder.FullName, "--pointer-script", script]);

            Assert.Equal(2, exit);
            Assert.Contains($"{script}:3: unknown action \"jump\" (down, move, up, wheel or shot)", error);
            // The folder is also the data folder, so the absent log file shows that the program
            // stopped before opening its log.
            Assert.False(File.Exists(Path.Combine(folder.FullName, DesktopHost.LogFileName)));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
