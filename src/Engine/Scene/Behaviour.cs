using System.Collections;

namespace Korvessa.Engine;

/// <summary>
/// A component the engine calls through the frame. Override the lifecycle methods as <c>protected override</c>.
/// Awake runs once when the object first becomes active in the hierarchy (for an instantiated tree, after the
/// whole tree is built); OnEnable/OnDisable on every change of <see cref="isActiveAndEnabled"/>; Start once,
/// before the first FixedUpdate or Update; OnDestroy once when destroyed (only if Awake ran).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabledSelf = true;

    internal bool awakened;
    internal bool enableDispatched;
    internal bool started;
    internal bool startQueued;
    internal bool destroyDispatched;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, appSlot = -1;
    internal List<Routine>? routines;

    /// <summary>Whether this behaviour wants to run; it runs only while its object is also active in the hierarchy.</summary>
    public bool enabled
    {
        get => _enabledSelf;
        set
        {
            if (_enabledSelf == value) return;
            _enabledSelf = value;
            if (owner is null) return;
            if (SceneBuild.IsSuspended) SceneBuild.Record(this);
            else BehaviourRegistry.Refresh(this);
        }
    }

    public bool isActiveAndEnabled => enableDispatched;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then steps it from the frame loop. It stops when
    /// it ends, when stopped, or when this behaviour's object is deactivated or destroyed (disabling only the
    /// behaviour does not stop it).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (destroyed || owner is null || !owner.activeInHierarchy)
        {
            Log.Error($"Routine could not be started because the object \"{name}\" is inactive or destroyed");
            r.Stop();
            return r;
        }

        (routines ??= []).Add(r);
        RoutineScheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count) routines[i].Stop();
        }
    }
}
