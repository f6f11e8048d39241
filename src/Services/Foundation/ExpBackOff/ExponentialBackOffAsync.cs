/*
 * Races each attempt against a Delay of the time limit and hands the outcome to the base class's
 * Act or Failed, which may call RunAction again.
 */
namespace Velgor.ExpBackOff;

/// <summary>The back-off over an asynchronous action; an attempt that overruns its limit counts as retryable.</summary>
public class ExponentialBackOffAsync : ExponentialBackOff
{
    private readonly Func<int, Task<AsyncResult>> _actionToRepeat;
    private readonly int _asyncTimeoutInMs;

    public ExponentialBackOffAsync(Func<int, Task<AsyncResult>> actionToRepeat, float initialTimeToWait, float multiplier, int asyncTimeoutInMs, int maximumRepetition)
        : base(null, initialTimeToWait, multiplier, maximumRepetition)
    {
        _actionToRepeat = actionToRepeat;
        _asyncTimeoutInMs = asyncTimeoutInMs;
    }

    protected override async Task<bool> RunAction()
    {
        var attempt = _actionToRepeat(RepetitionIndex);
        var id = loopId;
        // A negative limit means none.
        var first = _asyncTimeoutInMs < 0 ? attempt : await Task.WhenAny(attempt, Delay(_asyncTimeoutInMs)).ConfigureAwait(false);
        // WhenAny waits without rethrowing, so a superseded run ends with false even if its
        // attempt threw.
        if (first == attempt) await Task.WhenAny(attempt).ConfigureAwait(false);
        if (id != loopId) return false;
        if (first == attempt) return await Act(await attempt.ConfigureAwait(false)).ConfigureAwait(false);
        // The overrun attempt is not cancelled; it may still be running during the next one.
        return await Failed().ConfigureAwait(false);
    }
}
