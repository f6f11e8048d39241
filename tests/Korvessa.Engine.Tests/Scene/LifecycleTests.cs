/*
 * Pins down when the engine calls a behaviour's callbacks and in which order: on instantiation,
 * activation, enabling, destruction, failure and application messages. Most tests attach Recorder
 * behaviours, trigger a change, run frames with Frames or EngineLoop.Step, and compare the journal
 * with an exact list. The journal is one static list, so tests clear it after their setup when the
 * setup itself causes callbacks. It also means that tests using it must not run at the same time.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so entries left by an earlier test are dropped
    /// here.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    private static List<string> Journal => Recorder.Journal;

    /// <summary>The journal without fixed steps, for tests about the other callbacks.</summary>
    private static List<string> Frame => [.. Journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal))];

    /// <summary>A probe that checks, in Awake, that the whole tree is already there.</summary>
    private sealed class TreeProbe : Behaviour
    {
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that found no children.
        /// </summary>
        public int ChildrenSeenInAwake = -1;

        /// <summary>
        /// Counts the Recorders below the root. If Awake ran while the factory was still adding
        /// children, the count would be lower than 2.
        /// </summary>
        protected override void Awake()
        {
            ChildrenSeenInAwake = GetComponentsInChildren<Recorder>().Length;
            Recorder.Journal.Add("root.Awake");
        }

        protected override void Start() => Recorder.Journal.Add("root.Start");
    }

    /// <summary>
    /// A chain of root, a and b, so that parent-first order shows at each level. The factory's
    /// callbacks are held back until it has returned.
    /// </summary>
    private static Template ThreeLevelTemplate() => new("Tree", () =>
    {
        var root = new SceneObject("root");
        root.AddComponent<TreeProbe>();
        var a = new SceneObject("a", root.transform);
        a.AddComponent<Recorder>();
        var b = new SceneObject("b", a.transform);
        b.AddComponent<Recorder>();
        return root;
    });

    [Fact]
    public void Instantiated_tree_awakes_completely_before_any_start_and_starts_before_first_update()
    {
        var root = ThreeLevelTemplate().Instantiate();

        Assert.Equal(2, root.GetComponent<TreeProbe>()!.ChildrenSeenInAwake);
        // The root has no OnEnable entry because TreeProbe logs only Awake and Start.
        Assert.Equal(["root.Awake", "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable"], Journal);

        Journal.Clear();
        Frames();
        // The frame goes phase by phase over the whole tree, not object by object: both Updates
        // come before the first LateUpdate.
        Assert.Equal(["root.Start", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Journal);

        Journal.Clear();
        Frames();
        Assert.DoesNotContain(Journal, e => e.EndsWith(".Start"));
    }

    [Fact]
    public void Changes_to_existing_objects_inside_a_build_wait_for_the_build_to_end()
    {
        // Two kinds of sleeper: "old" has already had its Awake and is only disabled, while "hid"
        // was inactive when its Recorder was added and has not had Awake yet.
        var existing = new SceneObject("old");
        var sleeper = existing.AddComponent<Recorder>();
        sleeper.enabled = false;
        var hidden = new SceneObject("hid");
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>();
        Journal.Clear();

        new Template("t", () =>
        {
            var root = new SceneObject("new");
            root.AddComponent<Recorder>();
            sleeper.enabled = true;
            hidden.SetActive(true);
            // Runs inside the factory: neither the new component nor the two woken ones may have
            // been called yet.
            Assert.Empty(Journal);
            return root;
        }).Instantiate();

        // Both outstanding Awakes come before the first OnEnable. "old" gets only OnEnable,
        // because its Awake ran before the journal was cleared.
        Assert.Equal(["new.Awake", "hid.Awake", "new.OnEnable", "old.OnEnable", "hid.OnEnable"], Journal);
    }

    [Fact]
    public void Add_component_on_active_object_awakes_at_once_but_starts_in_the_frame()
    {
        var go = new SceneObject("x");
        go.AddComponent<Recorder>();
        Assert.Equal(["x.Awake", "x.OnEnable"], Journal);

        // 0.02 s frame: one fixed step, so Start must precede FixedUpdate as well.
        EngineLoop.Step(0.02f);
        // Awake and OnEnable are not repeated; the frame only adds to them.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.FixedUpdate", "x.Update", "x.LateUpdate"], Journal);
    }

    [Fact]
    public void Activation_of_object_and_of_parent_drives_enable_and_disable()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform);
        child.AddComponent<Recorder>();
        Journal.Clear();

        // The child goes off on its own first, so switching off the parent afterwards must not
        // send a second OnDisable.
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true); // parent still inactive: nothing
        Assert.Equal(["c.OnDisable"], Journal);
        Assert.False(child.activeInHierarchy);

        // The child's own flag was set to true while the parent was off, so this call is what
        // makes it active in the hierarchy.
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], Journal);

        // This time the child is on, so switching off the parent alone disables it, and the frame
        // after it brings no Update.
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Journal[^1]);
        Frames();
        Assert.DoesNotContain("c.Update", Journal);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation()
    {
        var go = new SceneObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // A whole frame passes to show that an inactive object gets neither Awake nor a late
        // Start.
        Frames();
        Assert.Empty(Journal);

        go.SetActive(true);
        Frames();
        // Frame leaves out FixedUpdate, so the list does not depend on how many fixed steps fell
        // into the two frames.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], Frame);
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void Disabled_behaviour_awakes_but_neither_enables_nor_starts_until_enabled()
    {
        var template = new Template("t", () =>
        {
            var go = new SceneObject("x");
            // Disabled inside the factory, before callbacks are released, so OnEnable is never
            // sent; on a live object AddComponent would have sent it at once.
            go.AddComponent<Recorder>().enabled = false;
            return go;
        });
        var x = template.Instantiate();
        Frames();
        Assert.Equal(["x.Awake"], Journal);

        x.GetComponent<Recorder>()!.enabled = true;
        Frames();
        // The earlier Awake stays the only one; enabling adds OnEnable, and Start follows in the
        // frame.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], Frame);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_the_object_compares_as_gone()
    {
        var go = new SceneObject("x");
        var child = new SceneObject("kid", go.transform);
        // The kid's Recorder is added before the parent's. That separates two orders in the list
        // below: updates run kid first, as the components were added, while destruction goes from
        // the parent down.
        child.AddComponent<Recorder>();
        var r = go.AddComponent<Recorder>();
        Frames();
        Journal.Clear();

        EngineObject.Destroy(go);
        // Destroy only marks the object; until the frame ends it still compares as present.
        Assert.True(go != null);
        Assert.True(go.IsAlive);

        Frames();
        // The frame still runs for the doomed tree; then every OnDisable before any OnDestroy.
        Assert.Equal(["kid.Update", "x.Update", "kid.LateUpdate", "x.LateUpdate", "x.OnDisable", "kid.OnDisable", "x.OnDestroy", "kid.OnDestroy"], Frame);
        // The C# reference is still set, so this relies on the engine's own == operator;
        // Assert.Null would look at the reference and fail.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(child.IsAlive);
        Assert.False(go);
        Assert.False(EngineObject.Exists(child.transform));
        Assert.Null(SceneObject.Find("x"));

        Journal.Clear();
        Frames();
        Assert.Empty(Journal);
    }

    [Fact]
    public void Destroy_immediate_runs_callbacks_now_and_destroying_a_component_keeps_the_object()
    {
        var go = new SceneObject("x");
        var r = go.AddComponent<Recorder>();
        Journal.Clear();

        // The callbacks have run by the time the call returns, with no frame in between, and only
        // the component goes.
        EngineObject.DestroyImmediate(r);
        Assert.Equal(["x.OnDisable", "x.OnDestroy"], Journal);
        Assert.True(r == null);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive);

        var other = new SceneObject("y");
        EngineObject.DestroyImmediate(other);
        Assert.True(other == null);
    }

    [Fact]
    public void Delayed_destroy_waits_the_given_game_seconds()
    {
        var go = new SceneObject("x");
        EngineObject.Destroy(go, 0.5f);
        // The two checks bracket 0.5 s: 29 frames must stay below it and 31 must reach it, which
        // fits equal frames of about 0.0161 to 0.0172 s.
        Frames(29);
        Assert.True(go.IsAlive);
        Frames(2);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroying_an_object_that_was_never_awake_skips_on_destroy()
    {
        var go = new SceneObject("x");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        // OnDestroy pairs with Awake and OnDisable with OnEnable. Neither first half ran here, so
        // the journal stays empty.
        EngineObject.DestroyImmediate(go);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_other_behaviours_still_run()
    {
        // The throwing behaviour is added first, so its exception comes before the good one's
        // Update and would stop it if it left the loop.
        var bad = new SceneObject("bad");
        bad.AddComponent<Thrower>();
        var good = new SceneObject("good");
        good.AddComponent<Recorder>();
        using var log = Log.Capture();
        Frames();
        Assert.Contains("good.Update", Journal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Application_messages_reach_enabled_behaviours_then_the_events()
    {
        var go = new SceneObject("x");
        go.AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        // Its OnDisable entry is removed by the Clear below; from then on "off" must stay silent.
        off.SetActive(false);
        var events = new List<string>();
        Application.focusChanged += f => events.Add($"focus:{f}");
        Application.pauseChanged += p => events.Add($"pause:{p}");
        Application.quitting += () => events.Add("quit");
        Journal.Clear();

        Application.SetFocus(false);
        Application.SetFocus(false); // no change, no message
        Application.SetPaused(true);
        Application.SetPaused(false);
        Application.NotifyQuitting();
        // A second notice must reach neither the behaviours nor the event again.
        Application.NotifyQuitting();

        Assert.Equal(["x.Focus:False", "x.Pause:True", "x.Pause:False", "x.Quit"], Journal);
        Assert.Equal(["focus:False", "pause:True", "pause:False", "quit"], events);
    }

    [Fact]
    public void A_throwing_application_event_handler_does_not_keep_the_later_ones_from_running()
    {
        var events = new List<string>();
        // The failing handlers subscribe first on purpose. A plain multicast call stops at the
        // first exception, so the later handler runs only if the engine catches failures handler
        // by handler.
        Application.focusChanged += _ => throw new InvalidOperationException("focus handler failed");
        Application.focusChanged += f => events.Add($"focus:{f}");
        Application.pauseChanged += _ => throw new InvalidOperationException("pause handler failed");
        Application.pauseChanged += p => events.Add($"pause:{p}");
        Application.quitting += () => throw new InvalidOperationException("quit handler failed");
        Application.quitting += () => events.Add("quit");
        using var log = Log.Capture();

        Application.SetFocus(false);
        Application.SetPaused(true);
        Application.NotifyQuitting();

        Assert.Equal(["focus:False", "pause:True", "quit"], events);
        // One logged exception for each of the three events: swallowing one or logging it twice
        // would both fail.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("handler failed")));
    }
}
