using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The game scene on a fresh save, with a step's callbacks run by name as the tutorial runs them.</summary>
public abstract class TutorialCallbacksFixture : UiSceneFixture, IDisposable
{
    protected TutorialCallbacksFixture() => TutorialManager.ShowLocker = false;

    protected TutorialManager Tuto => TutorialManager.Instance!;

    protected BattleField Board => Controller.CurrentBattleField!;

    /// <summary>Runs one bound call: an argument of bool, int, double or string, or none.</summary>
    protected void Call(string name, object? arg = null) =>
        TutorialCallbacks.Run(Tuto, new TutoCallbackEntry { Call = name, Arg = ArgumentOf(arg) });

    protected static TutoArgument ArgumentOf(object? arg) => arg switch
    {
        null => TutoArgument.None,
        bool flag => TutoArgument.Of(flag),
        int whole => TutoArgument.Of(whole),
        double number => TutoArgument.Of(number),
        string text => TutoArgument.Of(text),
        _ => throw new ArgumentException("no tutorial argument of type " + arg.GetType().Name),
    };

    protected static void StepReal(float seconds, float frame = Frame)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame) EngineLoop.Step(frame);
    }

    public new void Dispose()
    {
        TutorialManager.ShowLocker = false;
        base.Dispose();
    }
}
