/*
 * Checks how the generated service getters answer and cache: nothing before the locator has a
 * service, the same instance afterwards, and nothing again once the executor is destroyed or the
 * engine is reset. StartLocator brings a locator up from a list of service names, and the tests
 * then ask through the static getters. Engine state, event handlers and cached services outlive a
 * single test, so both the constructor and Dispose clear them.
 */
using Korvessa.Engine;
using Velgor;
using Velgor.Logging;
using Velgor.ServicesManagerNS;
using Velgor.SharedDataNS;

namespace Korvessa.Game.Tests;

public sealed class ServiceGettersTests : IDisposable
{
    public ServiceGettersTests()
    {
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
    }

    /// <summary>
    /// The object stays inactive until Settings is assigned, so the locator cannot start without
    /// its service list; the three frames then give initialisation time to finish.
    /// </summary>
    private static ServicesManager StartLocator(params string[] names)
    {
        var holder = new SceneObject("Services");
        holder.SetActive(false);
        var locator = holder.AddComponent<ServicesManager>();
        locator.Settings = new ServicesManagerSettings(false, names);
        holder.SetActive(true);
        EngineLoop.StepFrames(3);
        return locator;
    }

    [Fact]
    public void Getters_answer_none_until_the_locator_has_the_service_then_keep_it()
    {
        Assert.Null(ServicesManagerGettersGenerated.GetVelLogger());
        var locator = StartLocator("Velgor.Logging.VelLogger, VelLogger", "Velgor.MainThreadExecutor, MainThreadExecutor");
        Assert.True(locator.IsInitialized);

        var logger = ServicesManagerGettersGenerated.GetVelLogger();
        Assert.NotNull(logger);
        Assert.Same(locator.GetService<VelLogger>(), logger);
        // With the locator gone, only a reference the getter kept can still yield the logger.
        EngineObject.DestroyImmediate(locator.sceneObject);
        Assert.Same(logger, ServicesManagerGettersGenerated.GetVelLogger());
    }

    [Fact]
    public void Destroyed_executor_counts_as_none()
    {
        var locator = StartLocator("Velgor.MainThreadExecutor, MainThreadExecutor");
        var executor = ServicesManagerGettersGenerated.GetMainThreadExecutor();
        Assert.NotNull(executor);
        // A C# reference survives the destruction of its engine object, so a plain null check on
        // the cached value would not be enough here.
        EngineObject.DestroyImmediate(executor);
        Assert.Null(ServicesManagerGettersGenerated.GetMainThreadExecutor());
        Assert.NotNull(locator);
    }

    [Fact]
    public void Service_missing_from_the_list_is_none_with_the_locator_error()
    {
        StartLocator("Velgor.Logging.VelLogger, VelLogger");
        // Capture begins after start-up, leaving the getter's own error to look for.
        using var cap = Log.Capture();
        Assert.Null(ServicesManagerGettersGenerated.GetSharedData());
        Assert.Contains($"[ServicesManager] Failed to get service '{typeof(SharedData).FullName}', it's not initialized yet!", cap.Messages);
    }

    [Fact]
    public void Engine_reset_forgets_cached_services()
    {
        StartLocator("Velgor.Logging.VelLogger, VelLogger");
        Assert.NotNull(ServicesManagerGettersGenerated.GetVelLogger());
        EngineLoop.Reset();
        Assert.Null(ServicesManagerGettersGenerated.GetVelLogger());
    }
}
