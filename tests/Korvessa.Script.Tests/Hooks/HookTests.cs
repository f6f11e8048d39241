/*
 * Checks how script functions are attached to a scene object's engine callbacks through
 * ScriptHook, and when they run. Most tests create named objects, run a script that hooks
 * functions to them, step the engine by frames and read back the script variable $log, to which
 * the hooked functions append. The global script context is shared between tests, so the
 * constructor, which xUnit runs before each one, resets the engine and the log. Hooking scripts
 * run in _global because note and other are defined there.
 */
using Korvessa.Engine;
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Script functions hooked to a scene object's engine callbacks.</summary>
public class HookTests
{
    private readonly ScriptContext _global = ScriptContext.GlobalContext;

    public HookTests()
    {
        EngineLoop.Reset();
        // note writes the object's name, so the log shows which object ran and how often; other
        // writes a fixed word, so two hooks on one object can be told apart.
        ScriptKit.Run("$log = \"\"; void note(SceneObject o) { $log = $log + o.name + \";\"; } void other(SceneObject o) { $log = $log + \"other;\"; }", _global);
    }

    private string Log => (string)_global.GetVariable("$log")!;

    [Fact]
    public void An_Update_hook_receives_its_scene_object_every_frame()
    {
        var target = new SceneObject("Walker");
        ScriptKit.Run("$got = null; void grab(SceneObject o) { $got = o; } ScriptHook.AddHook(@Walker, \"Update\", note); ScriptHook.AddHook(@Walker, \"Update\", grab);", _global);
        EngineLoop.StepFrames(3);
        Assert.Equal("Walker;Walker;Walker;", Log);
        Assert.Same(target, _global.GetVariable("$got"));
    }

    [Fact]
    public void FixedUpdate_runs_once_per_physics_step()
    {
        _ = new SceneObject("Body");
        ScriptKit.Run("ScriptHook.SetHook(@Body, \"FixedUpdate\", note);", _global);
        // One physics step per frame is expected for frames of 0.02 seconds, so six frames must
        // leave six entries.
        EngineLoop.StepFrames(6, 0.02f);
        Assert.Equal(6, Log.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Enable_disable_and_destroy_hooks_follow_the_object()
    {
        var target = new SceneObject("Door");
        ScriptKit.Run(
            "function onEnable = (SceneObject o) => $log = $log + \"on;\";" +
            "function onDisable = (SceneObject o) => $log = $log + \"off;\";" +
            "function onDestroy = (SceneObject o) => $log = $log + \"gone;\";" +
            "ScriptHook.AddHook(@Door, \"OnEnable\", onEnable); ScriptHook.AddHook(@Door, \"OnDisable\", onDisable);" +
            "ScriptHook.AddHook(@Door, \"OnDestroy\", onDestroy);",
            _global);
        Assert.Equal("", Log); // the enable of the add itself runs before the callback is attached

        target.SetActive(false);
        target.SetActive(true);
        // The object is active at this point, so destroying it must give a second "off;" before
        // "gone;".
        EngineObject.Destroy(target);
        EngineLoop.StepFrames(1);
        Assert.Equal("off;on;off;gone;", Log);
    }

    [Fact]
    public void SetHook_replaces_AddHook_appends_and_RemoveHook_takes_one_entry()
    {
        _ = new SceneObject("Lamp");
        ScriptKit.Run("ScriptHook.SetHook(@Lamp, \"Update\", other); ScriptHook.SetHook(@Lamp, \"Update\", note);", _global);
        EngineLoop.StepFrames(1);
        Assert.Equal("Lamp;", Log);

        // note is still hooked from above. other is added twice and removed once, so one of its
        // two entries must remain.
        ScriptKit.Run("$log = \"\"; ScriptHook.AddHook(@Lamp, \"Update\", other); ScriptHook.AddHook(@Lamp, \"Update\", other); ScriptHook.RemoveHook(@Lamp, \"Update\", other);", _global);
        EngineLoop.StepFrames(1);
        Assert.Equal("Lamp;other;", Log);

        // Removing from an event that never had a hook on this object must pass without an error.
        ScriptKit.Run("$log = \"\"; ScriptHook.ClearHook(@Lamp, \"Update\"); ScriptHook.RemoveHook(@Lamp, \"OnDestroy\", other);", _global);
        EngineLoop.StepFrames(1);
        Assert.Equal("", Log);
    }

    [Fact]
    public void ClearHooks_reaches_children_only_when_recursive()
    {
        var parent = new SceneObject("Parent");
        _ = new SceneObject("Child", parent.transform);
        ScriptKit.Run("ScriptHook.AddHook(@Parent, \"Update\", note); ScriptHook.AddHook(@Child, \"Update\", note);", _global);

        ScriptKit.Run("ScriptHook.ClearHooks(@Parent, false);", _global);
        EngineLoop.StepFrames(1);
        Assert.Equal("Child;", Log);

        // Child still has its hook from the first script, so an empty log proves that the
        // recursive clear reached it.
        ScriptKit.Run("$log = \"\"; ScriptHook.AddHook(@Parent, \"Update\", note); ScriptHook.ClearHooks(@Parent, true);", _global);
        EngineLoop.StepFrames(1);
        Assert.Equal("", Log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        _ = new SceneObject("Fragile");
        // The full name is needed because Log alone means this class's property.
        using var capture = Korvessa.Engine.Log.Capture();
        ScriptKit.Run("void broken(SceneObject o) { $x = nobody; } ScriptHook.AddHook(@Fragile, \"Update\", broken); ScriptHook.AddHook(@Fragile, \"Update\", note);", _global);
        EngineLoop.StepFrames(2);
        Assert.Equal("Fragile;Fragile;", Log);
        // Two exceptions in two frames: the failing hook stays attached and is called again.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("Invalid identifier nobody")));
    }

    /// <summary>
    /// Keys are case-sensitive: "update" is refused although "Update" is valid.
    /// </summary>
    [Theory]
    [InlineData("update")]
    [InlineData("LateUpdate")]
    public void Unknown_hook_keys_are_refused(string key)
    {
        _ = new SceneObject("Keyed");
        var (error, _) = ScriptKit.Fail("ScriptHook.AddHook(@Keyed, \"" + key + "\", note);", _global);
        Assert.Equal("Invalid Hook eventName " + key, ScriptKit.Innermost(error).Message);
    }

    [Fact]
    public void Scene_objects_are_found_by_name_by_path_and_components_by_type_name()
    {
        var root = new SceneObject("Rig");
        var arm = new SceneObject("Arm", root.transform);
        ScriptKit.Run("ScriptHook.AddHook(@Rig/Arm, \"Update\", note);", _global);
        // $hook finds a component only because the script above attached an Update hook; no
        // FixedUpdate hook was added, so $none is null.
        var context = ScriptKit.Run("$byPath = Rig/Arm; $byName = Arm; $hook = Rig/Arm.ScriptHookUpdate; $none = Rig/Arm.ScriptHookFixedUpdate;");
        Assert.Same(arm, context.GetVariable("$byPath"));
        Assert.Same(arm, context.GetVariable("$byName"));
        Assert.IsType<ScriptHookUpdate>(context.GetVariable("$hook"));
        Assert.Null(context.GetVariable("$none"));

        var (error, _) = ScriptKit.Fail("$x = Rig/Leg;");
        Assert.Equal("Invalid scene path Rig/Leg", error.Message);
    }
}
