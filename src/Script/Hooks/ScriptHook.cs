/*
 * Lets scripts attach functions to a scene object's engine callbacks. The static methods turn a
 * hook key into a component type and find or add that component on the object, so its callbacks
 * live exactly as long as the component. The engine then calls the subclass's override, which goes
 * through CallEvent to run them.
 */
using Korvessa.Engine;
using Tamber.AST;
using Tamber.Tamber;

namespace Tamber;

/// <summary>
/// An engine component that calls its script event from one engine callback of its scene
/// object, with that object as the only argument. Scripts attach functions by hook key.
/// </summary>
public abstract class ScriptHook : Behaviour
{
    /// <summary>
    /// Keys match by exact case, so "update" is refused; a new hook needs a subclass and an entry
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Type> _hookTypes = new(StringComparer.Ordinal)
    {
        ["Update"] = typeof(ScriptHookUpdate),
        ["FixedUpdate"] = typeof(ScriptHookFixedUpdate),
        ["OnDisable"] = typeof(ScriptHookOnDisable),
        ["OnEnable"] = typeof(ScriptHookOnEnable),
        ["OnDestroy"] = typeof(ScriptHookOnDestroy),
    };

    private readonly ScriptEvent _event = new();

    public static ScriptHook? GetHook(SceneObject target, string eventName, bool create)
    {
        if (!_hookTypes.TryGetValue(eventName, out var hookType))
        {
            throw new ScriptException("Invalid Hook eventName " + eventName);
        }

        // A destroyed component can still be a non-null reference, hence Exists rather than a null
        // check.
        var existing = target.GetComponent(hookType);
        if (EngineObject.Exists(existing)) return (ScriptHook)existing;
        return create ? (ScriptHook)target.AddComponent(hookType) : null;
    }

    public static void SetHook(SceneObject target, string eventName, AST.ICallable callback) =>
        GetHook(target, eventName, true)!._event.SetCallback(callback);

    public static void AddHook(SceneObject target, string eventName, AST.ICallable callback) =>
        GetHook(target, eventName, true)!._event.AddCallback(callback);

    /// <summary>
    /// Looks up without creating, so removing from an object that has no such hook does nothing.
    /// </summary>
    public static void RemoveHook(SceneObject target, string eventName, AST.ICallable callback) =>
        GetHook(target, eventName, false)?._event.RemoveCallback(callback);

    public static void ClearHook(SceneObject target, string eventName)
    {
        var hook = GetHook(target, eventName, false);
        if (hook != null) DestroyImmediate(hook);
    }

    /// <summary>
    /// The recursive search skips inactive objects, so their hooks stay attached.
    /// </summary>
    public static void ClearHooks(SceneObject target, bool recursive)
    {
        var hooks = recursive ? target.GetComponentsInChildren<ScriptHook>(includeInactive: false) : target.GetComponents<ScriptHook>();
        foreach (var hook in hooks) DestroyImmediate(hook);
    }

    public void CallEvent()
    {
        try
        {
            // An exception is logged here and goes no further, unless EndsEnclosingRun(0) is true;
            // then it passes through to the caller.
            _event.Call([sceneObject]);
        }
        catch (Exception e) when (!ScriptLimits.EndsEnclosingRun(0))
        {
            Log.Exception(e);
        }
    }
}
