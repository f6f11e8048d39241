/*
 * Runs HeadlessRunner with small scenes put in place of the game's, and checks when the loop ends
 * and in which frame console lines are executed. A test sets DesktopHost.StartScene, runs a fixed
 * number of frames, then reads what its components or command objects recorded in lists and
 * counters. The scene hook, the engine loop and the console are shared by the process, so tests
 * must put them back. The last tests start the program as a separate process to cover its log and
 * exit code.
 */
using Korvessa.Desktop;
using Korvessa.Engine;

namespace Korvessa.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the scene starter from
    /// before the test replaces it.
    /// </summary>
    private readonly Action<Korvessa.Game.StartOptions> _originalScene = DesktopHost.StartScene;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case begins from a reset engine.
    /// </summary>
    public HeadlessRunTests() => EngineLoop.Reset();

    public void Dispose()
    {
        DesktopHost.StartScene = _originalScene;
        EngineLoop.Reset();
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the component and the test holds no reference to it.
        /// CountingScene must set both values again before a run.
        /// </summary>
        public static int Updates;
        public static int QuitAfter = int.MaxValue;

        protected override void Update()
        {
            // Counts first and compares after, so a QuitAfter of 3 asks to quit during the third
            // update.
            if (++Updates >= QuitAfter) Application.Quit();
        }
    }

    private static void CountingScene(int quitAfter = int.MaxValue)
    {
        Counter.Updates = 0;
        Counter.QuitAfter = quitAfter;
        DesktopHost.StartScene = _ => new SceneObject("counter").AddComponent<Counter>();
    }

    /// <summary>
    /// Half a second gives 30 frames, so a headless frame advances 1/60 s. In the last row one
    /// second would allow 60 frames, and the limit of 10 ends the run.
    /// </summary>
    [Theory]
    [InlineData(5, null, 5)]
    [InlineData(null, 0.5, 30)]
    [InlineData(10, 1.0, 10)] // whichever limit comes first
    public void The_loop_runs_the_frames_it_was_asked_for(int? frames, double? seconds, int expected)
    {
        CountingScene();

        var exit = HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = frames, Seconds = seconds });

        Assert.Equal(0, exit);
        Assert.Equal(expected, Counter.Updates);
        Assert.Equal(expected, Time.frameCount);
    }

    [Fact]
    public void A_quit_from_the_game_ends_the_loop_after_that_frame()
    {
        CountingScene(quitAfter: 3);

        // The limit of 100 frames is far beyond the quit, so a count of 3 can only come from the
        // quit.
        HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 100 });

        Assert.Equal(3, Counter.Updates);
    }

    private sealed class Recorder
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Writes the frame into the text, so one comparison checks arguments, order and timing:
        /// "record a 1" in frame 0 gives "ax1 at frame 0".
        /// </summary>
        [ConsoleCommand("record")]
        public void Record(string word, int times) => Calls.Add($"{word}x{times} at frame {Time.frameCount}");
    }

    [Fact]
    public void Console_lines_run_in_order_an_unknown_one_waits_for_its_command_and_a_bad_one_does_not_stop_the_rest()
    {
        CountingScene();
        var recorder = new Recorder();
        DebugConsole.Register(recorder);
        try
        {
            using var log = Log.Capture();

            // The second line fails because its last word is no int, and the third names no
            // command. The line after the unknown one is held back with it, so it runs at frame 1,
            // when the single frame is over.
            HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 1, ConsoleCommands = ["record a 1", "record b notanumber", "nosuch", "record c 3"] });

            // "nosuch" never appears, so it and the line behind it run when the run ends.
            Assert.Equal(["ax1 at frame 0", "cx3 at frame 1"], recorder.Calls);
            Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("nosuch"));
        }
        finally
        {
            DebugConsole.Unregister(recorder);
        }
    }

    [Fact]
    public void In_a_short_run_every_line_behind_an_unknown_command_still_runs_or_reports_itself_in_order()
    {
        CountingScene();
        var recorder = new Recorder();
        DebugConsole.Register(recorder);
        try
        {
            using var log = Log.Capture();

            // Two unknown commands in a row show that giving up on the first does not drop the
            // second. The one frame is too short for either wait to run out by itself.
            HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 1, ConsoleCommands = ["nosuch", "missing too", "record c 3", "timescale 3"] });

            // Keeps only the echoed lines, the unknown-command reports and the timescale reply, so
            // other log output cannot disturb the order check. Each report must directly follow
            // the echo of its own line.
            Assert.Equal(
                ["> nosuch", "Unknown command: nosuch (type help for the list)", "> missing too", "Unknown command: missing (type help for the list)",
                    "> record c 3", "> timescale 3", "timeScale = 3"],
                log.Messages.Where(m => m.StartsWith('>') || m.StartsWith("Unknown", StringComparison.Ordinal) || m.StartsWith("timeScale", StringComparison.Ordinal)));
            Assert.Equal(["cx3 at frame 1"], recorder.Calls);
        }
        finally
        {
            DebugConsole.Unregister(recorder);
        }
    }

    [Fact]
    public void A_blank_console_line_does_not_hold_back_the_lines_after_it()
    {
        CountingScene();
        var recorder = new Recorder();
        DebugConsole.Register(recorder);
        try
        {
            // With five frames available, a blank line treated as an unknown command would delay
            // the next one past frame 0.
            HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 5, ConsoleCommands = ["  ", "record c 3"] });

            Assert.Equal(["cx3 at frame 0"], recorder.Calls);
        }
        finally
        {
            DebugConsole.Unregister(recorder);
        }
    }

    private sealed class LateCommands : Behaviour
    {
        public static readonly List<string> Calls = [];

        protected override void Update()
        {
            // Registers during an update, after the console lines have already been waiting for
            // some frames.
            if (Time.frameCount == 3) DebugConsole.Register(this);
        }

        [ConsoleCommand("late")]
        public void Late(int n) => Calls.Add($"late {n} at frame {Time.frameCount}");
    }

    [Fact]
    public void A_console_line_waits_for_a_command_the_scene_registers_later_and_keeps_its_place()
    {
        // The list is static and outlives a run, so old entries are removed first.
        LateCommands.Calls.Clear();
        var recorder = new Recorder();
        DebugConsole.Register(recorder);
        DesktopHost.StartScene = _ => new SceneObject("late").AddComponent<LateCommands>();
        try
        {
            // The record command exists from the start, but its line stands behind "late 7" and
            // must wait for it. Both run at frame 3, the frame in which the component registers.
            HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 10, ConsoleCommands = ["late 7", "record after 1"] });

            Assert.Equal(["late 7 at frame 3"], LateCommands.Calls);
            Assert.Equal(["afterx1 at frame 3"], recorder.Calls);
        }
        finally
        {
            // The component registered itself and the test has no reference to unregister, so the
            // whole console is reset.
            DebugConsole.Reset();
        }
    }

    // The boot's wait for the services can outlast the console's wait for a command (its time-outs run in
    // game time, which a time scale stretches): a game command must not be given up on before its scene exists.
    private sealed class SlowBoot : Behaviour
    {
        /// <summary>
        /// Placed 100 frames after the console's normal limit, so a wait that ended at that limit
        /// would miss the command.
        /// </summary>
        public const int GameArrivesAt = StartupCommands.MaxWaitFrames + 100;

        protected override void Update()
        {
            if (Time.frameCount != GameArrivesAt) return;
            Korvessa.Engine.SceneManager.Register(Korvessa.Game.MainScene.BuildIndex, Korvessa.Game.MainScene.SceneName,
                _ => new SceneObject("game").AddComponent<GameCommands>());
            // Additive loading leaves the boot objects in place while the game scene is added.
            Korvessa.Engine.SceneManager.LoadScene(Korvessa.Game.MainScene.BuildIndex, LoadSceneMode.Additive);
        }
    }

    private sealed class GameCommands : Behaviour
    {
        public static readonly List<string> Calls = [];

        /// <summary>
        /// Awake runs as the component is added, so the command is available in the frame in which
        /// the scene loads.
        /// </summary>
        protected override void Awake() => DebugConsole.Register(this);

        [ConsoleCommand("game")]
        public void Game(int n) => Calls.Add($"game {n} at frame {Time.frameCount}");
    }

    [Fact]
    public void A_console_line_waits_for_a_game_command_for_as_long_as_the_boot_waits_for_the_services()
    {
        GameCommands.Calls.Clear();
        DesktopHost.StartScene = _ =>
        {
            var boot = new SceneObject("boot");
            // Puts the game's real wait for the services into the scene, the condition under which
            // the console has to keep waiting longer.
            boot.AddComponent<Korvessa.Game.WaitForServicesManagerInit>();
            boot.AddComponent<SlowBoot>();
        };
        using var log = Log.Capture();
        try
        {
            // Ten spare frames keep the arrival inside the run, so the command is not merely
            // executed by the clean-up at the end.
            HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = SlowBoot.GameArrivesAt + 10, ConsoleCommands = ["game 7"] });

            Assert.DoesNotContain(log.Messages, m => m.StartsWith("Unknown command", StringComparison.Ordinal));
            Assert.Equal([$"game 7 at frame {SlowBoot.GameArrivesAt}"], GameCommands.Calls);
        }
        finally
        {
            DebugConsole.Reset();
        }
    }

    [Fact]
    public void The_test_scene_runs_headless()
    {
        DesktopHost.StartScene = _ => EngineSampleScene.Load();
        using var log = Log.Capture();

        var exit = HeadlessRunner.Run(new DesktopOptions { Headless = true, Frames = 3 });

        Assert.Equal(0, exit);
        // Exceptions in scene code may be logged without changing the exit code, so the log is
        // checked for errors too.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    private static Task<(int Exit, string Error)> RunProgram(params string[] args) => ProgramProcess.Run(args);

    [Fact]
    public async Task The_program_runs_headless_and_logs_into_its_data_folder()
    {
        var data = Directory.CreateTempSubdirectory("korvessa-test-");
        try
        {
            var (exit, error) = await RunProgram("--headless", "--frames", "3", "--seed", "1", "--data-dir", data.FullName);

            Assert.Equal(0, exit);
            Assert.Contains("Headless run ended after 3 frames.", File.ReadAllText(Path.Combine(data.FullName, DesktopHost.LogFileName)));
            // The closing message is expected in the log file and on the error stream alike.
            Assert.Contains("Headless run ended after 3 frames.", error);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_stops_the_program_with_a_message()
    {
        // GetTempFileName creates the file, so the path given as data folder is already taken by a
        // file and no directory can be made there.
        var file = Path.GetTempFileName();
        try
        {
            var (exit, error) = await RunProgram("--headless", "--frames", "1", "--data-dir", file);

            Assert.NotEqual(0, exit);
            Assert.Contains("Cannot use the data folder", error);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
