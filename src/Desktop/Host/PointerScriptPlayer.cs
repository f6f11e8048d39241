using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>
/// Feeds a pointer script to the engine's input, one frame at a time. Both runners call <see cref="Poll"/> at the
/// input stage of every frame (the window's instead of reading the mouse), so a script gives the same input,
/// frame for frame, headless and in the window.
/// </summary>
public sealed class PointerScriptPlayer(PointerScript script)
{
    private int _next;
    private bool _held;

    public void Poll()
    {
        // The input stage comes before the frame count moves on.
        var frame = Time.frameCount + 1;
        var steps = script.Steps;
        while (_next < steps.Count && steps[_next].Frame <= frame) Apply(steps[_next++]);
    }

    private void Apply(PointerStep step)
    {
        switch (step.Action)
        {
            case PointerAction.Down:
                _held = true;
                Input.SetPointer(step.Position, true);
                break;
            case PointerAction.Up:
                _held = false;
                Input.SetPointer(step.Position, false);
                break;
            case PointerAction.Move:
                Input.SetPointer(step.Position, _held);
                break;
            case PointerAction.Wheel:
                Input.SetPointer(step.Position, _held);
                Input.AddScroll(new System.Numerics.Vector2(0f, step.Notches));
                break;
            case PointerAction.Shot:
                Screenshots.Request(step.File);
                break;
        }
    }
}
