/*
 * Runs callbacks at once or from coroutines, when a condition holds or a frame ends, and keeps the
 * timed block on board input.
 */
using System.Collections;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    public void WaitForInitializationAndDo(Action? action)
    {
        if (action is null) return;
        if (_initialized)
        {
            action();
            return;
        }

        StartRoutine(WaitThenDo(() => _initialized, action));
    }

    public void WaitForEndOfFrameAndDo(Action? action)
    {
        if (action is null) return;
        StartRoutine(EndOfFrameThenDo(action));
    }

    public void WaitForConditionAndDo(Func<bool> condition, Action? callback)
    {
        if (callback is null) return;
        StartRoutine(WaitThenDo(condition, callback));
    }

    /// <summary>Blocks board input for that many real seconds; a new block replaces a running one.</summary>
    public void BlockAction(float seconds)
    {
        _blockAction = true;
        // The old timer goes first, or it would lift the new block early: 5 seconds asked at 0 and
        // again at 2 end at 7, not 5.
        _blockedActionTween.Kill();
        _blockedActionTween = Tweens.Delay(seconds, () => _blockAction = false, ignoreTimeScale: true).SetLink(sceneObject);
    }

    /// <summary>
    /// The condition is tested before the first yield, so one that already holds waits no extra
    /// frame.
    /// </summary>
    private static IEnumerator WaitThenDo(Func<bool> condition, Action action)
    {
        while (!condition()) yield return null;
        action();
    }

    private static IEnumerator EndOfFrameThenDo(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
