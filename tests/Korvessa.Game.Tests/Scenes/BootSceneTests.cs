using Korvessa.Engine;
using Korvessa.Services;
using Velgor.ServicesManagerNS;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

public sealed class BootSceneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-boot-").FullName;
    private readonly List<string> _loads = [];
    /// <summary>
    /// The factory registered in the constructor hands out this same object, so the service the
    /// boot waits on is the one a test later calls Report on.
    /// </summary>
    private readonly SlowService _slow = new();

    public BootSceneTests()
    {
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        Velgor.Date.Utilities.DateUtilities.ResetForTests();
        PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.FileName));
        SceneManager.Register(1, "Main", scene => _loads.Add(scene.name));
        ServiceRegistry.Register("test.Slow", () => _slow);
        Reachability.Override = NetworkReachability.NotReachable;
    }

    public void Dispose()
    {
        Reachability.Override = null;
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        DeviceClock.Provider = TimeProvider.System;
        // The store was opened on a file inside _folder, so it is let go before the folder is
        // deleted.
        PreferenceStore.Unload();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Registers the boot scene anew with the given names as its service list, then loads it. With
    /// no names the locator is already initialized when this returns; with "test.Slow" it stays
    /// pending until Report is called.
    /// </summary>
    private static void LoadBoot(params string[] services)
    {
        SceneManager.Register(BootScene.BuildIndex, BootScene.SceneName, s => BootScene.Build(s, new ServicesManagerSettings(false, services)));
        SceneManager.LoadScene(BootScene.BuildIndex);
    }

    /// <summary>
    /// Init answers IN_PROGRESS and completion comes only through the event, so the test decides in
    /// which frame the service becomes ready.
    /// </summary>
    private sealed class SlowService : IServiceAsync, IServiceTimeoutOverride
    {
        public event ServiceInitializedHandler? OnInitialized;

        public int InitTimeoutDelay => -1;

        public ServiceStatus Init() => ServiceStatus.IN_PROGRESS;

        /// <summary>
        /// Does nothing without a subscriber, so it is called after LoadBoot.
        /// </summary>
        public void Report() => OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);

        public void ResetService()
        {
        }
    }

    [Fact]
    public void The_shipped_boot_starts_every_service_and_loads_the_game_scene_beside_it()
    {
        using var log = Log.Capture();
        BootScene.Load(new StartOptions());
        // The boot registers the real scene 1; here only its loading is watched (its contents are tested on their own).
        SceneManager.Register(1, "Main", scene => _loads.Add(scene.name));
        Assert.NotNull(ServicesManager.Instance);
        // Nothing was loaded during Load itself, which is why swapping the builder of scene 1
        // after it is still in time.
        Assert.Empty(_loads);

        // Background work runs on real time, so the loop is bounded by five wall-clock seconds and
        // not by a number of frames. It ends early only when the scene has loaded and the locator
        // is initialized; after a time-out the asserts below fail, the first one printing the
        // progress and the captured log.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!(_loads.Count > 0 && ServicesManager.Instance!.IsInitialized) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            EngineLoop.Step(1f / 60f); // the ads start runs in the background
        }

        Assert.True(ServicesManager.Instance!.IsInitialized, $"progress {ServicesManager.InitProgress}: " + string.Join("\n", log.Messages));
        Assert.Equal(["Main"], _loads);
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(0));
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(1));
        // Loading the game scene beside the boot scene must not take over the active scene.
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("[ServicesManager]", StringComparison.Ordinal) && e.Level >= LogLevel.Warning);
        Assert.NotNull(WaitForServicesManagerInit.Instance);
    }

    [Fact]
    public void The_boot_waits_for_a_late_service_then_loads_once_whatever_signals_arrive()
    {
        LoadBoot("test.Slow");
        // The service is still IN_PROGRESS for all thirty frames: passing time alone must not
        // bring the load.
        EngineLoop.StepFrames(30);
        Assert.Empty(_loads);

        _slow.Report(); // the locator's event
        // Both signals reach the wait before another frame runs; a second load would show as a
        // second "Main" in _loads.
        WaitForServicesManagerInit.Instance!.OnReadySignal(); // and a consent signal
        EngineLoop.StepFrames(3);

        Assert.Equal(["Main"], _loads);
    }

    [Fact]
    public void Starting_the_wait_again_while_the_game_scene_is_on_its_way_loads_it_once()
    {
        LoadBoot("test.Slow");
        EngineLoop.StepFrames(2);

        _slow.Report();
        WaitForServicesManagerInit.Instance!.Init(); // same frame: both waits end together
        EngineLoop.StepFrames(3);
        WaitForServicesManagerInit.Instance!.Init(); // after the load: nothing more
        EngineLoop.StepFrames(3);

        Assert.Equal(["Main"], _loads);
    }

    [Fact]
    public void A_locator_ready_before_the_boot_starts_loads_after_one_end_of_frame()
    {
        // An empty list makes the locator ready before any frame has run, so the two steps below
        // measure only the wait's own delay.
        LoadBoot();
        Assert.True(ServicesManager.Instance!.IsInitialized);
        EngineLoop.Step(1f / 60f); // Start, then the end of this frame asks for the load
        Assert.Empty(_loads);
        EngineLoop.Step(1f / 60f); // loaded at the start of the next frame
        Assert.Equal(["Main"], _loads);
    }

    [Fact]
    public void The_splash_stays_until_the_game_hides_it()
    {
        LoadBoot();
        // With no services the load is done by the second frame, so a splash still found after
        // three has outlived it.
        EngineLoop.StepFrames(3);
        var splash = SceneObject.Find("BootCanvas/Splash");
        Assert.NotNull(splash);
        WaitForServicesManagerInit.Instance!.HideSplashScreen();
        Assert.False(splash.activeSelf);
    }

    [Fact]
    public void The_region_answer_comes_from_the_options_of_each_boot()
    {
        // A value set on the machine running the tests could decide the second answer below, so
        // the variable must be absent.
        Assert.Null(Environment.GetEnvironmentVariable(GeolocationBridgeStandIn.EnvironmentVariable));
        try
        {
            BootScene.Load(new StartOptions { InEurope = true });
            Assert.True(GeolocationBridgeStandIn.IsInEurope());

            // A later boot without the choice defers to the environment and the shipped setting again.
            BootScene.Load(new StartOptions());
            Assert.Null(GeolocationBridgeStandIn.InEuropeOverride);
            Assert.False(GeolocationBridgeStandIn.IsInEurope());
        }
        finally
        {
            // The override is static and Dispose does not clear it, so it is cleared here even
            // when an assert fails.
            GeolocationBridgeStandIn.InEuropeOverride = null;
        }
    }

    /// <summary>
    /// Width over height is 0.45, 0.75 and 0.5625 in the three rows, the last being 9/16, a
    /// portrait 16:9 screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f)]   // taller than 16:9: match the width
    [InlineData(1200, 1600, 1f)]   // wider: match the height
    [InlineData(1080, 1920, null)] // exactly 16:9: unchanged
    public void The_canvas_is_fitted_to_the_screen_aspect(int width, int height, float? match)
    {
        Assert.Equal(match, WaitForServicesManagerInit.MatchFor(width, height));
        // The size is set before the boot because the canvas is checked right after it, with no
        // frame in between.
        Screen.SetSize(width, height);
        LoadBoot();
        var scaler = SceneObject.Find("BootCanvas")!.GetComponent<CanvasScaler>()!;
        // A null match leaves the scaler at 0, the same number as matching the width, so only the
        // MatchFor assert above tells these two cases apart.
        Assert.Equal(match ?? 0f, scaler.matchWidthOrHeight);
    }
}
