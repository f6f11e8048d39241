namespace Korvessa.Services.Tests;

/// <summary>Reads the answer of a task that the fake clock has already completed.</summary>
public static class TaskAssert
{
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task is still pending");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Awaits a task whose last step the fake clock has released; continuations of timed
    /// waits may run on another thread, so allow them a moment.</summary>
    public static Task<T> Soon<T>(Task<T> task) => task.WaitAsync(TimeSpan.FromSeconds(2));
}
