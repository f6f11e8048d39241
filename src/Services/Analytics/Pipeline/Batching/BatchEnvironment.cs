using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.BatchProcessor;

/// <summary>
/// What a batch manager stands on: the data cache, the main-thread executor, the clock of its time
/// windows and the locator's start-up signal. By default all come from the service locator.
/// </summary>
public sealed class BatchEnvironment
{
    public DataCacheLocal? DataCache { get; init; }
    public MainThreadExecutor? Executor { get; init; }
    public TimeProvider WindowClock { get; init; } = TimeProvider.System;

    /// <summary>Whether the locator has finished its start-up.</summary>
    public Func<bool> ServicesReady { get; init; } = static () => ServicesManager.Instance is { IsInitialized: true };

    /// <summary>Runs the action once the locator has started (at once when it already has).</summary>
    public Action<Action> WhenServicesReady { get; init; } = static action => ServicesManagerEvents.OnServicesInitialized += action;

    public static BatchEnvironment FromLocator(TimeProvider? windowClock = null)
    {
        var locator = ServicesManager.Instance;
        return new BatchEnvironment
        {
            DataCache = locator?.GetService<DataCacheLocal>(true),
            Executor = locator?.GetService<MainThreadExecutor>(true),
            WindowClock = windowClock ?? TimeProvider.System,
        };
    }
}
