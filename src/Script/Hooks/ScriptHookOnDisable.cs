namespace Tamber;

/// <summary>Runs its script event when it or its object is disabled.</summary>
public sealed class ScriptHookOnDisable : ScriptHook
{
    protected override void OnDisable() => CallEvent();
}
