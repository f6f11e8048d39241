namespace Korvessa.Engine;

/// <summary>
/// The engine's main thread and its synchronisation context. The context is current during every frame step,
/// so an <c>await</c> started in a behaviour resumes on the main thread; work posted from other threads runs
/// in the next frame, after Update.
/// </summary>
public static class MainThread
{
    private static readonly MainThreadContext _context = new();
    private static int _threadId = Environment.CurrentManagedThreadId;

    public static SynchronizationContext Context => _context;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Runs the action on the main thread in the next frame (from any thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>Makes the context current on the calling thread for good (the program's main thread).</summary>
    public static void Install()
    {
        _threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    internal static void Claim() => _threadId = Environment.CurrentManagedThreadId;

    internal static void Pump() => _context.Pump();

    internal static void Reset() => _context.Clear();

    private sealed class MainThreadContext : SynchronizationContext
    {
        private readonly Lock _gate = new();
        private List<(SendOrPostCallback callback, object? state)> _queue = [];
        private List<(SendOrPostCallback callback, object? state)> _running = [];

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (_gate) _queue.Add((d, state));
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
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                (_queue, _running) = (_running, _queue);
            }

            for (int i = 0; i < _running.Count; i++)
            {
                var (callback, state) = _running[i];
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            _running.Clear();
        }

        public void Clear()
        {
            lock (_gate) _queue.Clear();
            _running.Clear();
        }
    }
}
