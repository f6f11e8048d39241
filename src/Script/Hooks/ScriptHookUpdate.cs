namespace Tamber;

/// <summary>Runs its script event every frame.</summary>
public sealed class ScriptHookUpdate : ScriptHook
{
    protected override void Update() => CallEvent();
}
