namespace Tamber;

/// <summary>Runs its script event when it or its object is destroyed.</summary>
public sealed class ScriptHookOnDestroy : ScriptHook
{
    protected override void OnDestroy() => CallEvent();
}
