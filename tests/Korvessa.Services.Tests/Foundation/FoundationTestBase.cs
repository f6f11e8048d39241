using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

/// <summary>
/// A fresh engine, a private preference file and a fake device clock for every test; the locator
/// can be started with a given service list.
/// </summary>
public abstract class FoundationTestBase : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("korvessa-foundation-").FullName;
    protected readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));

    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    protected FoundationTestBase()
    {
        EngineLoop.Reset();
        // Awaits in services resume on the engine's main thread, pumped by each step of the loop.
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        ServicesManagerEvents.ClearHandlers();
        DateUtilities.ResetForTests();
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        DeviceClock.Provider = Clock;
    }

    protected string PrefsFile => Path.Combine(Folder, PreferenceStore.FileName);

    public virtual void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        EngineLoop.Reset();
        ServicesManagerEvents.ClearHandlers();
        DateUtilities.ResetForTests();
        DeviceClock.Provider = TimeProvider.System;
        PreferenceStore.Unload();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps frames (with short real pauses, for real sockets) until the condition holds.</summary>
    protected static void StepUntil(Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(2);
            EngineLoop.Step(1f / 60f);
        }
    }

    /// <summary>Creates the locator with these registered names; it instantiates and starts at once.</summary>
    protected static ServicesManager StartLocator(bool enableLogs, params string[] names)
    {
        var holder = new SceneObject("Services");
        holder.SetActive(false);
        var locator = holder.AddComponent<ServicesManager>();
        locator.Settings = new ServicesManagerSettings(enableLogs, names);
        holder.SetActive(true);
        return locator;
    }
}
