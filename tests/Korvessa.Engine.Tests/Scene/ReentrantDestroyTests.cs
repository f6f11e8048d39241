/*
 * Checks that destruction holds up when callbacks destroy, create or re-enable things while it
 * runs. Counter counts its OnDisable and OnDestroy calls and then runs a hook, which each test
 * fills with the disturbing action. Afterwards the tests compare the counts and check that the
 * objects compare as gone.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

/// <summary>Destroys asked for from inside the callbacks of a destroy that is already running.</summary>
public sealed class ReentrantDestroyTests : EngineTestBase
{
    private sealed class Counter : Behaviour
    {
        public int Disables, Destroys;
        public Action? OnDestroyed;

        protected override void OnDisable() => Disables++;

        protected override void OnDestroy()
        {
            // Counted before the hook runs, so a nested second OnDestroy would show up as 2.
            Destroys++;
            OnDestroyed?.Invoke();
        }
    }

    public static TheoryData<string> Cases => ["child", "self", "own component"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Destroying_again_from_on_destroy_runs_each_callback_once(string what)
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.transform);
        var parentCounter = parent.AddComponent<Counter>();
        var childCounter = child.AddComponent<Counter>();
        // The last arm serves "own component". In each case the hook destroys something that the
        // outer call is already destroying.
        parentCounter.OnDestroyed = what switch
        {
            "child" => () => EngineObject.DestroyImmediate(child),
            "self" => () => EngineObject.DestroyImmediate(parent),
            _ => () => EngineObject.DestroyImmediate(parentCounter),
        };

        EngineObject.DestroyImmediate(parent);

        Assert.Equal((1, 1), (parentCounter.Disables, parentCounter.Destroys));
        Assert.Equal((1, 1), (childCounter.Disables, childCounter.Destroys));
        Assert.True(parent == null && child == null && parentCounter == null && childCounter == null);
    }

    [Fact]
    public void A_component_destroying_itself_from_on_destroy_runs_it_once()
    {
        var so = new SceneObject("so");
        var counter = so.AddComponent<Counter>();
        counter.OnDestroyed = () => EngineObject.DestroyImmediate(counter);

        EngineObject.DestroyImmediate(counter);

        Assert.Equal(1, counter.Destroys);
        Assert.True(counter == null);
        // Only the component was destroyed, so the object can still be asked and must no longer
        // list it.
        Assert.Null(so.GetComponent<Counter>());
    }

    [Fact]
    public void An_object_created_under_a_dying_tree_goes_with_it()
    {
        var parent = new SceneObject("parent");
        var counter = parent.AddComponent<Counter>();
        SceneObject? late = null;
        // Runs at the end of the frame, when the parent's own destruction is already under way.
        counter.OnDestroyed = () => late = new SceneObject("late", parent.transform);

        EngineObject.Destroy(parent);
        Frames();

        // Assert.NotNull looks at the C# reference and proves that the hook ran; the == after it
        // asks the engine whether the object is still alive.
        Assert.NotNull(late);
        Assert.True(late == null, "an object left under a destroyed parent stays alive with no scene");
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void Enabling_a_dying_behaviour_from_its_callbacks_does_not_keep_it_updating()
    {
        var so = new SceneObject("so");
        var ticker = so.AddComponent<Ticker>();
        var counter = so.AddComponent<Counter>();
        // Toggles the object and then the component, two ways that could put the ticker back on
        // the update list.
        counter.OnDestroyed = () =>
        {
            so.SetActive(false);
            so.SetActive(true);
            ticker.enabled = false;
            ticker.enabled = true;
        };
        Frames();
        int before = ticker.Updates;

        EngineObject.Destroy(so);
        Frames(3);

        // The one extra Update belongs to the frame in which the object is still alive. With 1
        // before, the result must be 2, not 4 after three frames.
        Assert.Equal(before + 1, ticker.Updates);
    }
}
