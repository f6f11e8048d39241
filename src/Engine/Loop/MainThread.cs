namespace Korvessa.Engine;

/// <summary>
/// The engine's main thread and its synchronisation context. The context is current during every frame step,
/// so an <c>await</c> started in a behaviour resumes on the main thread; work posted from other threads runs
/// in the next frame, after Update.
/// </summary>
public static class MainThread
{
    private static readonly MainThreadContext context = new();
    private static int threadId = Environment.CurrentManagedThreadId;

    public static SynchronizationContext Context => context;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == threadId;

    /// <summary>Runs the action on the main thread in the next frame (from any thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>Makes the context current on the calling thread for good (the program's main thread).</summary>
    public static void Install()
    {
        threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    internal static void Claim() => threadId = Environment.CurrentManagedThreadId;

    internal static void Pump() => context.Pump();

    internal static void Reset() => context.Clear();

    private sealed class MainThreadContext : SynchronizationContext
    {
        private readonly Lock gate = new();
        private List<(SendOrPostCallback callback, object? state)> queue = [];
        private List<(SendOrPostCallback callback, object? state)> running = [];

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (gate) queue.Add((d, state));
        }

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread)
            {
                d(state);
                return;
            }

            using var done = new ManualResetEventSlim();
            Exception? error = null;
            Post(_ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    error = e;
                }
                finally
                {
                    done.Set();
                }
            }, null);
            done.Wait();
            if (error is not null) throw new AggregateException(error);
        }

        public override SynchronizationContext CreateCopy() => this;

        /// <summary>Runs what was posted before this pass; what the callbacks post waits for the next frame.</summary>
        public void Pump()
        {
            lock (gate)
            {
                if (queue.Count == 0) return;
                (queue, running) = (running, queue);
            }

            for (int i = 0; i < running.Count; i++)
            {
                var (callback, state) = running[i];
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            running.Clear();
        }

        public void Clear()
        {
            lock (gate) queue.Clear();
            running.Clear();
        }
    }
}
