using System.Runtime.CompilerServices;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// Keeps a downloaded script from taking the game down: nested script calls are bounded (a
/// script error instead of a stack overflow) and so is the work of one run (a script error
/// instead of a frozen frame).
/// </summary>
public static class ScriptLimits
{
    public const int DefaultMaxCallDepth = 256;
    public const long DefaultEvaluationBudget = 50_000_000;

    [ThreadStatic] private static int _callDepth;
    [ThreadStatic] private static int _entryDepth;
    [ThreadStatic] private static long _stepsLeft;

    /// <summary>How many script function calls may be nested.</summary>
    public static int MaxCallDepth { get; set; } = DefaultMaxCallDepth;

    /// <summary>Loop iterations and function calls one run may make.</summary>
    public static long EvaluationBudget { get; set; } = DefaultEvaluationBudget;

    /// <summary>
    /// Marks the start of a run from the host (a script run, an event or hook callback).
    /// The budget is refilled only for the outermost entry.
    /// </summary>
    public static void EnterRun()
    {
        if (_entryDepth++ == 0) _stepsLeft = EvaluationBudget;
    }

    public static void ExitRun()
    {
        if (_entryDepth > 0) _entryDepth--;
    }

    /// <summary>Counts one loop iteration against the run's budget.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Step()
    {
        if (--_stepsLeft < 0) ThrowBudget();
    }

    public static void EnterCall()
    {
        // A function called straight from host code starts its own run.
        if (_callDepth == 0 && _entryDepth == 0) _stepsLeft = EvaluationBudget;
        Step();
        if (_callDepth >= MaxCallDepth)
        {
            throw new ScriptException("Script call depth limit of " + MaxCallDepth + " nested calls reached");
        }

        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new ScriptException("Script call depth limit reached: not enough stack for call " + (_callDepth + 1));
        }

        _callDepth++;
    }

    public static void ExitCall() => _callDepth--;

    private static void ThrowBudget() =>
        throw new ScriptException("Script evaluation budget of " + EvaluationBudget + " steps exhausted");
}
