using System.Collections;
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Velgor;

/// <summary>
/// Runs work queued from any thread on the main thread, in the next pass of its step: every frame,
/// late in every frame, every physics step, or at each change of application focus.
/// </summary>
public sealed class MainThreadExecutor : Behaviour, IService
{
    private readonly ActionsExecutor _updateActionsExecutor = new();
    private readonly ActionsExecutor _lateUpdateActionsExecutor = new();
    private readonly ActionsExecutor _fixedUpdateActionsExecutor = new();
    private readonly BoolActionsExecutor _focusActionsExecutor = new();

    public ServiceStatus Init() => ServiceStatus.SUCCESS;

    public void ResetService()
    {
        _updateActionsExecutor.Reset();
        _lateUpdateActionsExecutor.Reset();
        _fixedUpdateActionsExecutor.Reset();
        _focusActionsExecutor.Reset();
    }

    public void ExecuteInUpdate(Action action) => _updateActionsExecutor.AddAction(action, false);

    public void ExecuteInLateUpdate(Action action) => _lateUpdateActionsExecutor.AddAction(action, false);

    public void ExecuteInFixedUpdate(Action action) => _fixedUpdateActionsExecutor.AddAction(action, false);

    public void ExecuteOnApplicationFocus(Action<bool> action) => _focusActionsExecutor.AddAction(action, false);

    public void ExecuteOnEachApplicationFocus(Action<bool> action) => _focusActionsExecutor.AddAction(action, true);

    /// <summary>Starts the routine on this component during the next per-frame pass.</summary>
    public void ExecuteRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ExecuteInUpdate(() => StartRoutine(routine));
    }

    protected override void Update() => _updateActionsExecutor.Process();

    protected override void LateUpdate() => _lateUpdateActionsExecutor.Process();

    protected override void FixedUpdate() => _fixedUpdateActionsExecutor.Process();

    protected override void OnApplicationFocus(bool focused) => _focusActionsExecutor.Process(focused);
}
