/*
 * Checks how scenes are registered, loaded, made active and unloaded, and what happens to their
 * objects. Register ties a build index and a name to a builder function, which runs when that
 * scene is loaded. LoadScene has done its work when it returns, while LoadSceneAsync waits for a
 * later frame. Some behaviours here report through static fields, since their objects may be gone
 * by the time the test looks, so those fields are reset where counts or lists matter.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class SceneManagerTests : EngineTestBase
{
    private sealed class Counter : Behaviour
    {
        public static int Awakes, Starts;

        protected override void Awake() => Awakes++;
        protected override void Start() => Starts++;
    }

    [Fact]
    public void Scenes_load_additively_and_find_objects_across_them()
    {
        // Static counts survive from test to test, so they start from zero here.
        Counter.Awakes = Counter.Starts = 0;
        SceneManager.Register(0, "Boot", _ => new SceneObject("Services").AddComponent<Counter>());
        SceneManager.Register(1, "Main", _ => new SceneObject("Game").AddComponent<Counter>());

        var boot = SceneManager.LoadScene(0);
        Assert.Same(boot, SceneManager.GetActiveScene());
        // Awake has already run when LoadScene returns; Start waits for a frame.
        Assert.Equal(1, Counter.Awakes);

        var op = SceneManager.LoadSceneAsync("Main", LoadSceneMode.Additive);
        Assert.False(op.isDone);
        Frames(); // asked between frames: one whole frame runs first
        Assert.False(op.isDone);
        Frames();
        Assert.True(op.isDone);
        var main = op.scene!;
        Assert.Equal(1, main.buildIndex);
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load adds a scene but leaves the active one as it was.
        Assert.Same(boot, SceneManager.GetActiveScene());
        // The second scene's Start ran in the same frame that loaded it.
        Assert.Equal(2, Counter.Starts);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Counter>().Length);
        Assert.Equal("Game", main.GetRootObjects().Single().name);

        Assert.True(SceneManager.SetActiveScene(main));
        // New objects without a parent go into the active scene, so this one belongs to Main and
        // goes when Main is unloaded.
        var spawned = new SceneObject("spawned");
        Assert.Same(main, spawned.scene);
        Assert.Same(main, SceneManager.GetSceneByName("Main"));

        Assert.True(SceneManager.UnloadScene(main));
        Assert.False(spawned.IsAlive);
        // With the active scene gone, the remaining one takes over.
        Assert.Same(boot, SceneManager.GetActiveScene());
    }

    private sealed class LateRecorder : Behaviour
    {
        public static readonly List<string> Events = [];

        protected override void Update()
        {
            // Asks just once, in the middle of frame 2, so that this frame's LateUpdate is still
            // to come.
            if (Time.frameCount == 2)
            {
                Events.Add("ask@2");
                SceneManager.LoadSceneAsync(1);
            }
        }

        protected override void LateUpdate() => Events.Add($"late@{Time.frameCount}");
    }

    [Fact]
    public void An_async_load_waits_for_the_frames_late_update()
    {
        LateRecorder.Events.Clear();
        // Registers index 1 with a builder that creates nothing and only notes the frame in which
        // it runs.
        SceneManager.Register(1, "Main", _ => LateRecorder.Events.Add($"load@{Time.frameCount}"));
        new SceneObject("r").AddComponent<LateRecorder>();
        Frames(3);
        // There is no "late@3": the load in frame 3 replaced the scene that held the recorder
        // before LateUpdate came round.
        Assert.Equal(["late@1", "ask@2", "late@2", "load@3"], LateRecorder.Events);

        // Asked while input is read (a console command): that frame's LateUpdate still runs first.
        LateRecorder.Events.Clear();
        SceneManager.Register(0, "Boot", _ => LateRecorder.Events.Add($"boot@{Time.frameCount}"));
        EngineLoop.PollInput = () => SceneManager.LoadSceneAsync(0, LoadSceneMode.Additive);
        Frames(1);
        // The hook asks during frame 4 and is removed so that frame 5 does not ask again; the load
        // falls in frame 5.
        EngineLoop.PollInput = null;
        Frames(1);
        Assert.Equal(["boot@5"], LateRecorder.Events.Where(e => e.StartsWith("boot", StringComparison.Ordinal)));
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_dont_destroy_on_load_objects()
    {
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new SceneObject("dropped");
        // Build index 1 must already be registered under the name Main. The default mode replaces
        // the loaded scenes, and the objects in them are gone when the call returns.
        SceneManager.LoadScene(1);
        Assert.False(dropped.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    private sealed class LeavesDebris : Behaviour
    {
        public static SceneObject? Debris;

        /// <summary>
        /// Creates an object without a parent while its scene is being torn down, and keeps the
        /// reference for the test.
        /// </summary>
        protected override void OnDestroy() => Debris = new SceneObject("debris");
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        new SceneObject("dying").AddComponent<LeavesDebris>();
        SceneManager.LoadScene(1);
        Assert.NotNull(LeavesDebris.Debris);
        Assert.False(LeavesDebris.Debris!.IsAlive);
        // The debris must not slip into the newly loaded scene either.
        Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void Unknown_scenes_fail_with_their_name_or_index()
    {
        Assert.Contains("\"Nope\"", Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope")).Message);
        // The async call also throws at once, not in the later frame where the load would run.
        Assert.Contains("7", Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync(7)).Message);
    }

    [Fact]
    public void A_throwing_scene_event_handler_does_not_keep_the_later_ones_from_running()
    {
        var events = new List<string>();
        // For each event the failing handler subscribes first, so the recording one runs only if
        // the engine catches the exception and goes on.
        SceneManager.sceneLoaded += (_, _) => throw new InvalidOperationException("loaded handler failed");
        SceneManager.sceneLoaded += (s, _) => events.Add($"loaded:{s.name}");
        SceneManager.activeSceneChanged += (_, _) => throw new InvalidOperationException("active handler failed");
        SceneManager.activeSceneChanged += (_, s) => events.Add($"active:{s.name}");
        SceneManager.sceneUnloaded += _ => throw new InvalidOperationException("unloaded handler failed");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded:{s.name}");
        using var log = Log.Capture();

        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        SceneManager.SetActiveScene(SceneManager.GetSceneByBuildIndex(1)!);
        SceneManager.UnloadScene(SceneManager.GetSceneByBuildIndex(1)!);

        // Keeps only the entries about Main, so events about another scene do not affect the
        // comparison.
        Assert.Equal(["loaded:Main", "active:Main", "unloaded:Main"], events.Where(e => e.EndsWith("Main")));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("handler failed")));
    }
}
