using System.Runtime.CompilerServices;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// Keeps a downloaded script from taking the game down: nesting is bounded when the text is
/// parsed and built, nested script calls are bounded (a script error instead of a stack
/// overflow), and so are the work and the allocations of one run (a script error instead of a
/// frozen frame). Every limit raises a <see cref="ScriptLimitException"/>, which ends the whole run.
/// </summary>
public static class ScriptLimits
{
    public const int DefaultMaxCallDepth = 256;
    public const long DefaultEvaluationBudget = 5_000_000;

    /// <summary>Rule levels the parser may nest: about 150 nested parentheses, 400 nested blocks.</summary>
    public const int MaxParseDepth = 3000;

    /// <summary>Brackets ( [ { that may be open at once, looked at before parsing.</summary>
    public const int MaxBracketDepth = 256;

    /// <summary>Levels of nodes one expression or statement may nest: evaluation recurses once per level.</summary>
    public const int MaxNestingDepth = 200;

    /// <summary>Bytes a step may build for the price of one step; a larger value costs one step per such chunk.</summary>
    public const int BytesPerStep = 128;

    /// <summary>Bytes one value built by a script may take (8M characters).</summary>
    public const long MaxValueBytes = 16L * 1024 * 1024;

    /// <summary>Bytes all that one run builds may take together.</summary>
    public const long DefaultAllocationBudget = 128L * 1024 * 1024;

    // one thread-local block: each entry, exit and step finds the thread's state once
    private struct RunState
    {
        public int CallDepth;
        public int EntryDepth;
        public long StepsLeft;
        public long BytesLeft;
        public bool Aborted;
    }

    [ThreadStatic] private static RunState _run;

    /// <summary>How many script function calls may be nested.</summary>
    public static int MaxCallDepth { get; set; } = DefaultMaxCallDepth;

    /// <summary>Loop iterations and function calls one run may make (building a large value counts as more).</summary>
    public static long EvaluationBudget { get; set; } = DefaultEvaluationBudget;

    /// <summary>Bytes all that one run builds may take together.</summary>
    public static long AllocationBudget { get; set; } = DefaultAllocationBudget;

    /// <summary>
    /// Marks the start of a run from the host (a script run, an event or hook callback).
    /// The budgets are refilled only for the outermost entry.
    /// </summary>
    public static void EnterRun()
    {
        ref var run = ref _run;
        if (run.EntryDepth++ == 0) Refill(ref run);
    }

    public static void ExitRun()
    {
        ref var run = ref _run;
        if (run.EntryDepth > 0 && --run.EntryDepth == 0) run.Aborted = false;
    }

    /// <summary>Counts one loop iteration against the run's budget.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Step()
    {
        if (--_run.StepsLeft < 0) ThrowBudget();
    }

    /// <summary>
    /// Accounts for a value of <paramref name="bytes"/> that a step is about to build: refused when
    /// too large, else charged against the step budget by size and against the allocation budget.
    /// </summary>
    public static void Build(long bytes)
    {
        if (bytes > MaxValueBytes) throw Limit("Script value too large: " + bytes + " bytes, at most " + MaxValueBytes);
        Built(bytes);
    }

    /// <summary>Charges what a host call was measured to allocate (see <see cref="AllocatedSoFar"/>).</summary>
    public static void Built(long bytes)
    {
        ref var run = ref _run;
        run.BytesLeft -= bytes;
        if (run.BytesLeft < 0) throw Limit("Script allocation budget of " + AllocationBudget + " bytes exhausted");
        run.StepsLeft -= bytes / BytesPerStep;
        if (run.StepsLeft < 0) ThrowBudget();
    }

    /// <summary>
    /// Charges the step budget for the work a host call of a type that <see cref="TakesSizes"/> may
    /// do without allocating: walking or filling its text or collection (an IndexOf, a Contains, a
    /// longer StringBuilder) costs by the size of the receiver and of the arguments.
    /// </summary>
    public static void ChargeWork(object? target, object?[] args)
    {
        long bytes = SizeOf(target);
        foreach (var arg in args) bytes += SizeOf(arg);
        ChargeWork(bytes);
    }

    public static void ChargeWork(long bytes)
    {
        ref var run = ref _run;
        run.StepsLeft -= bytes / BytesPerStep;
        if (run.StepsLeft < 0) ThrowBudget();
    }

    /// <summary>
    /// Whether a call may walk its receiver: an IndexOf or a Contains does, while appending or a
    /// dictionary's look-up by key does not (charging those by the receiver would make building grow square).
    /// </summary>
    public static bool WalksReceiver(System.Reflection.MethodInfo method) =>
        !method.IsStatic
        && method.Name is not ("Add" or "Append" or "AppendLine" or "AppendFormat" or "TryAdd" or "get_Item" or "set_Item")
        && !(method.DeclaringType is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && method.Name != "ContainsValue");

    /// <summary>Roughly how many bytes a host call may walk in a text or collection value.</summary>
    public static long SizeOf(object? value) => value switch
    {
        string s => 2L * s.Length,
        System.Text.StringBuilder b => 2L * b.Length,
        Array a => 8L * a.LongLength,
        System.Collections.ICollection c => 8L * c.Count,
        _ => 0,
    };

    /// <summary>The thread's allocation counter, read before and after a host call to charge what it built.</summary>
    public static long AllocatedSoFar() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>
    /// Whether <paramref name="declaringType"/> builds text or collections whose size a host call's
    /// integer arguments give (a length, a count, a capacity).
    /// </summary>
    public static bool TakesSizes(Type? declaringType) =>
        declaringType != null && (declaringType == typeof(string) || declaringType == typeof(System.Text.StringBuilder)
            || declaringType.IsArray
            || (declaringType.IsGenericType && declaringType.GetGenericTypeDefinition() is var d
                && (d == typeof(List<>) || d == typeof(Dictionary<,>))));

    /// <summary>
    /// Refuses, before it runs, a host member of a type that <see cref="TakesSizes"/> given a size
    /// that could not be built: the allocation would happen before anything could measure it.
    /// </summary>
    public static void CheckSizeArguments(Type declaringType, object?[] args)
    {
        foreach (var arg in args) CheckSizeArgument(declaringType, arg);
    }

    public static void CheckSizeArgument(Type declaringType, object? arg)
    {
        long size = arg switch
        {
            int i => i,
            long l => l,
            _ => 0,
        };
        if (size * 2 > MaxValueBytes) throw Limit("Script value too large: " + size + " characters or elements asked of " + declaringType.Name);
    }

    /// <summary>
    /// Refuses, before it runs, a string method whose result could exceed a value's bound: one call
    /// (a Replace by a long text, a Join of many long texts) could otherwise build gigabytes before
    /// anything measured it. The bound is the largest text the arguments could make.
    /// </summary>
    public static void CheckTextResult(System.Reflection.MethodInfo method, object? target, object?[] args)
    {
        long chars = TextLength(target);
        if (method.Name == "Replace" && target is string receiver && args is [string oldValue, string newValue, ..])
        {
            chars += receiver.Length / Math.Max(1, oldValue.Length) * Math.Max(0, newValue.Length - oldValue.Length);
        }
        else
        {
            long separator = 0;
            long pieces = 0;
            foreach (var arg in args)
            {
                if (arg is string text) separator = Math.Max(separator, text.Length);
                if (arg is System.Collections.ICollection collection) pieces += collection.Count;
                chars += TextLength(arg);
            }

            chars += separator * pieces;
        }

        if (chars * 2 > MaxValueBytes) throw Limit("Script value too large: up to " + chars + " characters built by String." + method.Name);
    }

    private static long TextLength(object? value)
    {
        switch (value)
        {
            case string s:
                return s.Length;
            case System.Collections.ICollection items:
                long total = 0;
                // a piece that is no text becomes a short one (a number)
                foreach (var item in items) total += item is string text ? text.Length : 20;
                return total;
            default:
                return 0;
        }
    }

    public static void EnterCall()
    {
        // A function called straight from host code starts its own run.
        ref var run = ref _run;
        if (run.CallDepth == 0 && run.EntryDepth == 0) Refill(ref run);
        Step();
        if (run.CallDepth >= MaxCallDepth)
        {
            throw Limit("Script call depth limit of " + MaxCallDepth + " nested calls reached");
        }

        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw Limit("Script call depth limit reached: not enough stack for call " + (run.CallDepth + 1));
        }

        run.CallDepth++;
    }

    public static void ExitCall() => _run.CallDepth--;

    /// <summary>
    /// True when a limit ended a run that encloses the current entry (<paramref name="ownEntries"/>
    /// entries are the caller's own): the error must climb to that run's caller, not be swallowed here.
    /// </summary>
    public static bool EndsEnclosingRun(int ownEntries) => _run.Aborted && _run.EntryDepth > ownEntries;

    /// <summary>The error for text nested deeper than the parser or the tree builder takes.</summary>
    public static ScriptLimitException TooDeep(int line) =>
        new("Script nesting too deep at line " + line);

    private static void Refill(ref RunState run)
    {
        run.StepsLeft = EvaluationBudget;
        run.BytesLeft = AllocationBudget;
        run.Aborted = false;
    }

    private static ScriptLimitException Limit(string message)
    {
        _run.Aborted = true;
        return new ScriptLimitException(message);
    }

    private static void ThrowBudget() =>
        throw Limit("Script evaluation budget of " + EvaluationBudget + " steps exhausted");
}
