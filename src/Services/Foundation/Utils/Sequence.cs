/*
 * Collects steps in a list and walks that list as a routine on the main-thread executor. Create
 * gives an empty chain, the Add methods append to it and return it for chaining, and Run or
 * RunRepeat start it through Start, RunOn and Cycles. Each step is a function whose result Cycles
 * yields: null for an action, a wait object for a delay. Cycles sets and clears IsRunning, and
 * while it is true Run and RunRepeat do nothing.
 */
using System.Collections;
using Korvessa.Engine;
using Velgor.Logging;
using Velgor.ServicesManagerNS;

namespace Velgor.Utils;

/// <summary>
/// A chain of frame-stepped steps (run an action, wait real seconds) run on the main-thread
/// executor's component once, a number of times, or endlessly (-1).
/// </summary>
public sealed class Sequence : ILogEmitter
{
    private readonly List<Func<object?>> _steps = [];
    private readonly MainThreadExecutor? _executor;
    private readonly VelLogger? _logger;

    public Sequence(Func<object?>? func, float initialDelay, float repeatRate, int numberOfRepeat)
    {
        _executor = ServicesManager.Instance?.GetService<MainThreadExecutor>();
        _logger = ServicesManager.Instance?.GetService<VelLogger>();
        if (func is null) return;
        _steps.Add(func);
        // Given a function, the constructor starts the chain itself; without an executor it stays
        // idle and logs nothing, unlike Start.
        if (_executor is not null) RunOn(_executor, initialDelay, repeatRate, numberOfRepeat);
    }

    public string LogEmitterId => nameof(Sequence);

    public bool IsRunning { get; private set; }

    public static Sequence Create() => new(null, 0f, -1f, 1);

    public Sequence AddAction(Action? action)
    {
        _steps.Add(() =>
        {
            action?.Invoke();
            return null;
        });
        return this;
    }

    public Sequence AddRealTimeDelay(float time)
    {
        _steps.Add(() => new WaitForSecondsRealtime(time));
        return this;
    }

    public void Run(float delay)
    {
        if (IsRunning) return;
        Start(Math.Max(0f, delay), 0f, 1);
    }

    public void RunRepeat(int numberOfRepeat, float initialDelay, float repeatRate)
    {
        if (IsRunning) return;
        Start(initialDelay, repeatRate, numberOfRepeat);
    }

    public void RunOn(MainThreadExecutor runner, float initialDelay, float repeatRate, int numberOfRepeat)
    {
        runner.StartRoutine(Cycles(initialDelay, repeatRate, numberOfRepeat));
    }

    private void Start(float initialDelay, float repeatRate, int numberOfRepeat)
    {
        if (_executor is null)
        {
            _logger?.LogError(LogEmitterId, "No main-thread executor to run the sequence on.");
            if (_logger is null) Log.Error("[" + LogEmitterId + "] No main-thread executor to run the sequence on.");
            return;
        }

        RunOn(_executor, initialDelay, repeatRate, numberOfRepeat);
    }

    private IEnumerator Cycles(float initialDelay, float repeatRate, int numberOfRepeat)
    {
        // An iterator's body runs only when first stepped, so IsRunning turns true then, before
        // the initial delay.
        IsRunning = true;
        if (initialDelay > 0f) yield return new WaitForSeconds(initialDelay);
        var remaining = numberOfRepeat;
        while (true)
        {
            // The live list: steps added while running join the next cycle's walk.
            for (var i = 0; i < _steps.Count; i++) yield return _steps[i]();
            // Tested after the walk, so 0 and 1 both give one walk; 3 gives three, with remaining
            // going 2, 1, 0. For -1 the count is not touched.
            var another = numberOfRepeat == -1 || --remaining > 0;
            if (!another) break;
            if (repeatRate > 0f) yield return new WaitForSeconds(repeatRate);
        }

        IsRunning = false;
    }
}
