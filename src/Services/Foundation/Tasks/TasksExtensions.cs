using Korvessa.Engine;

namespace Velgor.Extensions;

/// <summary>Fault logging for fire-and-forget tasks, and a polled wait with an optional time-out.</summary>
public static class TasksExtensions
{
    private static Action<Task>? _defaultHandler;

    /// <summary>Logs the task's failure when it faults; success and cancellation are left alone.</summary>
    public static void HandleBackgroundException(this Task task, Action<Task>? onError = null)
    {
        // A task that already ended without a fault has nothing to report: no continuation for it.
        if (task.IsCompleted && !task.IsFaulted) return;
        var handler = onError ?? (_defaultHandler ??= DefaultHandler);
        task.ContinueWith(handler, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public static void HandleBackgroundException<T>(this Task<T> task, Action<Task<T>>? onError = null)
    {
        if (onError is null)
        {
            ((Task)task).HandleBackgroundException();
            return;
        }

        if (task.IsCompleted && !task.IsFaulted) return;
        task.ContinueWith(onError, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private static void DefaultHandler(Task? task)
    {
        if (task?.Exception is { } exception) Log.Error(GetParsedExceptionWithLinks(exception));
        else Log.Error("Unknown background exception");
    }

    /// <summary>The exception's full text with each "at … in path:line" location turned into a link.</summary>
    public static string GetParsedExceptionWithLinks(Exception e)
    {
        var lines = e.ToString().Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var pieces = lines[i].Split(" in ");
            if (pieces.Length != 2) continue;
            var location = pieces[1];
            var parts = location.Split(':');
            // A location without a colon has no line number to link to: leave the line as it is.
            if (parts.Length < 2) continue;
            var path = parts[0].Trim();
            var line = parts[1].Trim();
            var link = "=> <a href=\"" + path + "\" line=\"" + line + "\">" + location.Trim() + "</a> <=";
            lines[i] = lines[i].Replace(location, link, StringComparison.Ordinal);
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// Polls <paramref name="condition"/> every <paramref name="frequency"/> ms on a worker task.
    /// With a time-out (ms, -1 for none) the answer is TIMED_OUT when it runs out first; the worker
    /// keeps polling until the condition holds or the token is cancelled.
    /// </summary>
    public static Task<RESPONSE_TYPE> WaitUntil(Func<bool> condition, int frequency = 25, int timeout = -1, string? timeoutMessage = null, CancellationToken cancellationToken = default)
    {
        var worker = Task.Run(async () =>
        {
            while (true)
            {
                if (condition()) return RESPONSE_TYPE.SUCCEED;
                if (cancellationToken.IsCancellationRequested) return RESPONSE_TYPE.CANCELLED;
                await Task.Delay(frequency, cancellationToken).ConfigureAwait(false);
            }
        }, cancellationToken);
        return timeout == -1 ? worker : TimeoutCheck(worker, timeout, timeoutMessage);
    }

    public static async Task<RESPONSE_TYPE> TimeoutCheck(Task<RESPONSE_TYPE> runningTask, int timeout, string? timeoutMessage)
    {
        var first = await Task.WhenAny(runningTask, Task.Delay(timeout)).ConfigureAwait(false);
        if (first == runningTask) return await runningTask.ConfigureAwait(false);
        if (!string.IsNullOrEmpty(timeoutMessage)) Log.Info(timeoutMessage);
        return RESPONSE_TYPE.TIMED_OUT;
    }
}
