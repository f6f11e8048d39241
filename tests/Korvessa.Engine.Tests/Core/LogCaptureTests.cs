/*
 * Checks which messages a log capture receives when captures are nested or another thread logs. A
 * plain capture follows its own flow of execution, while a global one also hears other threads.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class LogCaptureTests
{
    [Fact]
    public void Nested_captures_feed_the_outer_one_and_restore_it_when_closed()
    {
        using var outer = Log.Capture();
        Log.Info("before");
        using (var inner = Log.Capture())
        {
            Log.Warning("inside");
            Assert.Equal(["inside"], inner.Messages);
        }

        Log.Error("after");
        Assert.Equal(["before", "inside", "after"], outer.Messages);
    }

    [Fact]
    public void A_global_capture_sees_other_threads_once()
    {
        using var global = Log.Capture(global: true);
        using var local = Log.Capture();
        Log.Info("here");
        var thread = new Thread(() => Log.Info("there"));
        thread.UnsafeStart(); // a thread outside this flow (no captured context)
        thread.Join();
        Assert.Equal(["here"], local.Messages);
        // Both captures were open for "here", yet the global one must hold it once.
        Assert.Equal(["here", "there"], global.Messages);
    }
}
