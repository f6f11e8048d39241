using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// The game as the program runs it, in child processes over one data folder: a configuration that
/// took the game down once is not replayed from the cache, so the next start, offline, plays on
/// the configuration before it.
/// </summary>
public sealed class CrashingConfigRestartTests : IDisposable
{
    private const string GoodText = "GameController.Instance.MoveThreshold = 0.7";

    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-restart-").FullName;

    /// <summary>The child: starts the game scene (online when an address is given), plays 60 frames and reports.</summary>
    [ChildJob("play-game")]
    private static int PlayGame(string[] args)
    {
        var url = args.Length > 1 ? args[1] : "";
        EngineLoop.Reset();
        DataFolder.Set(args[0]);
        TutorialSaves.WriteFreshSaveUnlessOne(args[0]);
        PreferenceStore.Open(Path.Combine(args[0], PreferenceStore.FileName));
        Reachability.Override = url.Length > 0 ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        TrackingManager.Instance.Hub = new RecordingSender();
        ConfigFixtureController.AllowInScripts();
        var options = new StartOptions { ConfigUrl = url.Length > 0 ? url : null };
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, GameControllerSettings.Load(), options));
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);

        var clock = Stopwatch.StartNew();
        while (GameController.Instance is not { Initialized: true } && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            EngineLoop.Step(0.02f);
            Thread.Sleep(1); // the download answers on another thread
        }

        var controller = GameController.Instance;
        if (controller is not { Initialized: true })
        {
            Console.WriteLine("not started");
            return 1;
        }

        EngineLoop.StepFrames(60);
        Console.WriteLine("played with MoveThreshold " + controller.MoveThreshold.ToString(CultureInfo.InvariantCulture));
        PreferenceStore.Unload();
        return 0;
    }

    private (int ExitCode, string Output) Play(string? url = null) =>
        ChildProcess.Run(typeof(CrashingConfigRestartTests).Assembly, "play-game", url == null ? [_folder] : [_folder, url]);

    public static TheoryData<string, string> CrashingTexts => new()
    {
        // overflowed the stack before nesting was bounded
        { "nested too deeply", "GameController.Instance.MoveThreshold = " + new string('(', 1400) + "0.1" + new string(')', 1400) },
        // a fault no limit knows of yet: the game dies while it applies the text
        { "killing the game", "GameController.Instance.MoveThreshold = 0.1\nConfigFixtureController.Instance.Overflow = 1" },
    };

    [Theory]
    [MemberData(nameof(CrashingTexts))]
    public void A_configuration_that_crashed_the_game_once_is_not_replayed_at_the_next_start_offline(string what, string crashingText)
    {
        using (var good = ConfigServer.Serving(Encoding.UTF8.GetBytes(GoodText)))
        {
            var first = Play(good.Url("/config.txt"));
            Assert.True(first.ExitCode == 0, first.Output);
            Assert.Contains("played with MoveThreshold 0.7", first.Output);
        }

        using (var crashing = ConfigServer.Serving(Encoding.UTF8.GetBytes(crashingText)))
        {
            Play(crashing.Url("/config.txt"));
            Assert.Single(crashing.Paths);
        }

        var offline = Play();
        Assert.True(offline.ExitCode == 0, what + ": the offline start ended with " + offline.ExitCode + "\n" + offline.Output[..Math.Min(offline.Output.Length, 3000)]);
        Assert.Contains("played with MoveThreshold 0.7", offline.Output);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
