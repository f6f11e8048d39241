namespace Tamber;

/// <summary>Runs its script event when it or its object is enabled.</summary>
public sealed class ScriptHookOnEnable : ScriptHook
{
    protected override void OnEnable() => CallEvent();
}
