/*
 * Tests what the hub does with items while it can't yet tell whether consent applies. The
 * constructor starts a locator whose one service stays in progress, then sends two events and
 * pumps, so each test begins with both held in the hub. A test ends the wait with a yes, a no, or
 * by finishing the service, pumps again and checks what reached the provider.
 */
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

/// <summary>A service that is still starting: the locator waits for it without a time-out.</summary>
public sealed class StillStartingService : IServiceAsync, IServiceTimeoutOverride
{
    public event ServiceInitializedHandler? OnInitialized;

    public int InitTimeoutDelay => -1;

    public ServiceStatus Init() => ServiceStatus.IN_PROGRESS;

    public void ResetService()
    {
    }

    /// <summary>
    /// Raising the event is what reports the end of the start-up, as Init itself returns
    /// IN_PROGRESS.
    /// </summary>
    public void Finish() => OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
}

/// <summary>While the services are still starting and no consent service has answered, items wait in the hub.</summary>
public sealed class ConsentHoldTests : IDisposable
{
    private const string SlowName = "Tests.StillStartingService, Tests";

    private readonly AnalyticsTestEnvironment _env = new();
    private readonly RecordingProvider _provider = new("P");
    private readonly StillStartingService _slow = new();
    private readonly AnalyticsCenter _hub;

    public ConsentHoldTests()
    {
        // Registered under the same name as in the settings below, so the locator gets this
        // instance and the test can finish it later.
        ServiceRegistry.Register(SlowName, () => _slow);
        var holder = new SceneObject("Services");
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, [SlowName]);
        holder.SetActive(true);

        _env.UseTemplates("P");
        _hub = _env.CreateHub(null, _provider);
        _hub.Init();
        _hub.SendEvent("first", 1, null, ["P"]);
        _hub.SendEvent("second", 1, null, ["P"]);
        _env.Pump();
    }

    public void Dispose() => _env.Dispose();

    [Fact]
    public void Items_wait_until_the_consent_service_answers_and_then_go_out_in_order()
    {
        Assert.Empty(_provider.Received);

        AnalyticsConsent.IsGranted = () => true;
        _env.Pump();

        // The hub's own two user properties were held too, and go out ahead of the events.
        Assert.Equal([AnalyticsCenter.IsVelgorerProperty, "velgor_device_id", "first", "second"], _provider.Received.Select(r => r.Key));
    }

    [Fact]
    public void Items_held_for_an_answer_that_is_no_are_dropped()
    {
        AnalyticsConsent.IsGranted = () => false;
        _hub.SendEvent("third", 1, null, ["P"]);
        _env.Pump();

        Assert.Empty(_provider.Received);
        // An empty queue shows that the two held events and the later one were dropped and are not
        // still waiting.
        Assert.Equal(0, _hub.PendingCount);
    }

    [Fact]
    public void Without_a_consent_service_items_go_out_once_every_service_has_started()
    {
        Assert.Empty(_provider.Received);

        _slow.Finish();
        _env.Pump();

        // Events leaves out the user properties, so just the two sent items are compared.
        Assert.Equal(["first", "second"], _provider.Events.Select(r => r.Key));
    }
}
