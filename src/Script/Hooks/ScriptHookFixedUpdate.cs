namespace Tamber;

/// <summary>Runs its script event every physics step.</summary>
public sealed class ScriptHookFixedUpdate : ScriptHook
{
    protected override void FixedUpdate() => CallEvent();
}
