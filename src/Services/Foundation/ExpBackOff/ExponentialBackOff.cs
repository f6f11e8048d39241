namespace Velgor.ExpBackOff;

/// <summary>
/// Repeats an action until it succeeds, fails for good or runs out of attempts, waiting
/// d, d·m, d·m², … seconds between attempts. One object serves run after run; a new
/// <see cref="Start"/> supersedes a run still under way, which then ends with false.
/// </summary>
public class ExponentialBackOff
{
    private readonly Func<int, AsyncResult>? _actionToRepeat;
    protected readonly float _initialTimeToWait;
    protected readonly float _multiplier;
    protected readonly int _maximumRepetition;
    protected string loopId = "";

    public ExponentialBackOff(Func<int, AsyncResult>? actionToRepeat, float initialTimeToWait, float multiplier, int maximumRepetition)
    {
        _actionToRepeat = actionToRepeat;
        _initialTimeToWait = initialTimeToWait;
        _multiplier = multiplier;
        _maximumRepetition = maximumRepetition;
        Reset();
    }

    /// <summary>How a wait of some milliseconds is made; tests replace it to record the waits.</summary>
    public Func<int, Task> Delay { get; set; } = milliseconds => Task.Delay(milliseconds);

    public int RepetitionIndex { get; set; }

    public float CurrentDelay { get; set; }

    public bool HasSucceeded { get; private set; }

    public bool HasFailed { get; set; }

    public void Reset()
    {
        RepetitionIndex = 0;
        HasFailed = false;
        HasSucceeded = true;
        CurrentDelay = _initialTimeToWait;
        loopId = Guid.NewGuid().ToString();
    }

    public Task<bool> Start()
    {
        Reset();
        HasSucceeded = false;
        return RunAction();
    }

    protected virtual Task<bool> RunAction()
    {
        return Act(_actionToRepeat!(RepetitionIndex));
    }

    protected Task<bool> Act(AsyncResult result)
    {
        switch (result)
        {
            case AsyncResult.SUCCEEDED:
                HasFailed = false;
                HasSucceeded = true;
                return Task.FromResult(true);
            case AsyncResult.FAILED_RETRYABLE:
                return Failed();
            case AsyncResult.FAILED_DEFINITE:
                HasFailed = true;
                HasSucceeded = false;
                return Task.FromResult(false);
            default:
                throw new ArgumentOutOfRangeException(nameof(result), result, "Unknown attempt result");
        }
    }

    protected async Task<bool> Failed()
    {
        HasSucceeded = false;
        RepetitionIndex += 1;
        if (RepetitionIndex < _maximumRepetition || _maximumRepetition == -1)
        {
            var id = loopId;
            await Delay((int)(CurrentDelay * 1000)).ConfigureAwait(false);
            // A newer run owns the fields now: this one has not succeeded.
            if (id != loopId) return false;
            CurrentDelay *= _multiplier;
            return await RunAction().ConfigureAwait(false);
        }

        HasFailed = true;
        HasSucceeded = false;
        return false;
    }
}
