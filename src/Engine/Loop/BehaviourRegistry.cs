/*
 * Decides when a behaviour's lifecycle callbacks run, and keeps the lists the frame loop walks.
 * Refresh compares the state a behaviour should be in with the enableDispatched flag; on a change
 * it adds the behaviour to the lists or takes it out, queues a first Start and raises OnEnable or
 * OnDisable. EngineLoop then drives RunStarts and the Run methods in frame order and calls Compact
 * last. An exception thrown by a callback is logged here, so the remaining behaviours still get
 * their turn.
 */
using System.Reflection;

namespace Korvessa.Engine;

/// <summary>
/// Which behaviours get which frame callbacks. A behaviour is listed only for the callbacks its type
/// overrides, so objects without an Update cost nothing per frame.
/// </summary>
internal static class BehaviourRegistry
{
    /// <summary>
    /// Bits, so one type can ask for several lists: overriding Update and OnApplicationQuit gives 1
    /// | 8 = 9.
    /// </summary>
    [Flags]
    private enum Callbacks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Application = 8,
    }

    /// <summary>
    /// Caches the reflection result per type. Reset leaves it alone, because a type's overrides do
    /// not change while the program runs.
    /// </summary>
    private static readonly Dictionary<Type, Callbacks> _overrides = [];
    /// <summary>
    /// Each list writes its index to a different slot field, so one behaviour can sit in all four
    /// at once. With a shared field, the second Add would find a slot already taken and do nothing.
    /// </summary>
    private static readonly CallbackList _updates = new(static b => ref b.updateSlot);
    private static readonly CallbackList _fixedUpdates = new(static b => ref b.fixedSlot);
    private static readonly CallbackList _lateUpdates = new(static b => ref b.lateSlot);
    private static readonly CallbackList _applicationListeners = new(static b => ref b.appSlot);
    private static readonly List<Behaviour> _startQueue = [];

    /// <summary>Runs Awake if the behaviour's object is active in the hierarchy and Awake has not run.</summary>
    public static void AwakeIfActive(Behaviour b)
    {
        if (b.awakened || b.destroyed || !b.owner.activeInHierarchy) return;
        // Set before the call, so a Refresh triggered from inside Awake does not run it again, and
        // an Awake that throws is not retried.
        b.awakened = true;
        try
        {
            b.CallAwake();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Brings the behaviour's callbacks in line with its object's state: Awake, then OnEnable or OnDisable as needed.</summary>
    public static void Refresh(Behaviour b)
    {
        if (b.destroyed || b.destroyDispatched || b.owner.destroying) return;
        AwakeIfActive(b);
        // Read after Awake, which may itself have deactivated the object, disabled the behaviour
        // or destroyed it.
        bool active = b.owner.activeInHierarchy;
        bool wanted = b.awakened && active && b.enabled && !b.destroyed;
        if (wanted && !b.enableDispatched)
        {
            // The flag changes before OnEnable runs. If OnEnable disables the behaviour, the
            // nested Refresh sees it as enabled and raises the matching OnDisable.
            b.enableDispatched = true;
            Register(b);
            // startQueued prevents a second queue entry when a behaviour is switched off and on
            // again before RunStarts.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                _startQueue.Add(b);
            }

            try
            {
                b.CallOnEnable();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        else if (!wanted && b.enableDispatched)
        {
            b.enableDispatched = false;
            Unregister(b);
            try
            {
                b.CallOnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // Clearing only the enabled flag leaves routines running; they stop when the object is
        // inactive or the behaviour is destroyed.
        if (!active || b.destroyed) b.StopAllRoutines();
    }

    /// <summary>Destroys one behaviour: OnDisable if enabled, OnDestroy if it was awake.</summary>
    public static void Destroy(Behaviour b)
    {
        if (b.destroyDispatched) return;
        // Must come before Disable: Refresh returns early once this is set, so nothing that
        // OnDisable does can enable the behaviour again. It also turns a repeated Destroy into a
        // no-op.
        b.destroyDispatched = true;
        Disable(b);
        b.StopAllRoutines();
        if (!b.awakened) return;
        try
        {
            b.CallOnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>OnDisable now if the behaviour is enabled (the first half of destroying it).</summary>
    public static void Disable(Behaviour b)
    {
        // Goes by what was dispatched, not by the enabled flag. If this already ran on its own,
        // the call inside Destroy finds the flag cleared and OnDisable is not raised twice.
        if (b.enableDispatched)
        {
            b.enableDispatched = false;
            Unregister(b);
            try
            {
                b.CallOnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void RunStarts()
    {
        // Start may enable further behaviours; they start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when the entry is skipped below. A behaviour disabled before its Start
            // is dropped from the queue here, and its next enable can queue it again.
            b.startQueued = false;
            if (b.started || b.destroyed || !b.enableDispatched) continue;
            b.started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _startQueue.Clear();
    }

    public static void RunFixedUpdate()
    {
        // The count is taken once, so behaviours added during the round wait for the next one.
        // Removal only leaves a null, so the indexes stay valid during the walk.
        for (int i = 0, n = _fixedUpdates.Count; i < n; i++)
        {
            var b = _fixedUpdates[i];
            if (b is null || !b.started) continue;
            try
            {
                b.CallFixedUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void RunUpdate()
    {
        for (int i = 0, n = _updates.Count; i < n; i++)
        {
            var b = _updates[i];
            // Listing happens on enable, ahead of Start. A behaviour enabled during another's
            // Update is therefore skipped here and in this frame's LateUpdate, and gets its first
            // Update after the next frame's RunStarts.
            if (b is null || !b.started) continue;
            try
            {
                b.CallUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void RunLateUpdate()
    {
        for (int i = 0, n = _lateUpdates.Count; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (b is null || !b.started) continue;
            try
            {
                b.CallLateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void DispatchPause(bool paused)
    {
        for (int i = 0, n = _applicationListeners.Count; i < n; i++)
        {
            var b = _applicationListeners[i];
            // Unlike the frame callbacks, there is no check for started: an enabled behaviour
            // hears about pause, focus and quit even before its Start.
            if (b is null) continue;
            try
            {
                b.CallOnApplicationPause(paused);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void DispatchFocus(bool focused)
    {
        for (int i = 0, n = _applicationListeners.Count; i < n; i++)
        {
            var b = _applicationListeners[i];
            if (b is null) continue;
            try
            {
                b.CallOnApplicationFocus(focused);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void DispatchQuit()
    {
        for (int i = 0, n = _applicationListeners.Count; i < n; i++)
        {
            var b = _applicationListeners[i];
            if (b is null) continue;
            try
            {
                b.CallOnApplicationQuit();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Renumbers the slots, so it must not run while a list is being walked; a shifted entry would
    /// be skipped.
    /// </summary>
    public static void Compact()
    {
        _updates.Compact();
        _fixedUpdates.Compact();
        _lateUpdates.Compact();
        _applicationListeners.Compact();
    }

    /// <summary>
    /// Drops the behaviours without raising OnDisable or OnDestroy. Clearing a list also sets its
    /// members' slots back to -1, which Add needs before it accepts them again.
    /// </summary>
    public static void Reset()
    {
        _updates.Clear();
        _fixedUpdates.Clear();
        _lateUpdates.Clear();
        _applicationListeners.Clear();
        _startQueue.Clear();
    }

    private static void Register(Behaviour b)
    {
        var callbacks = OverridesOf(b.GetType());
        if ((callbacks & Callbacks.Update) != 0) _updates.Add(b);
        if ((callbacks & Callbacks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((callbacks & Callbacks.LateUpdate) != 0) _lateUpdates.Add(b);
        if ((callbacks & Callbacks.Application) != 0) _applicationListeners.Add(b);
    }

    private static void Unregister(Behaviour b)
    {
        // Removing from a list the behaviour is not in does nothing, so the overrides need not be
        // looked up.
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        _applicationListeners.Remove(b);
    }

    private static Callbacks OverridesOf(Type type)
    {
        if (_overrides.TryGetValue(type, out var found)) return found;
        var result = Callbacks.None;
        if (Overrides(type, "Update", Type.EmptyTypes)) result |= Callbacks.Update;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) result |= Callbacks.FixedUpdate;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) result |= Callbacks.LateUpdate;
        if (Overrides(type, "OnApplicationPause", [typeof(bool)]) || Overrides(type, "OnApplicationFocus", [typeof(bool)]) ||
            Overrides(type, "OnApplicationQuit", Type.EmptyTypes))
        {
            result |= Callbacks.Application;
        }

        // None is stored too, so types without frame callbacks are also inspected only once.
        _overrides[type] = result;
        return result;
    }

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        // The base definition must be the virtual method on Behaviour, so an unrelated method of
        // the same name, or one declared with "new", does not count. An override inherited from an
        // intermediate class does.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
