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

    public void Finish() => OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
}

/// <summary>While the services are still starting and no consent service has answered, items wait in the hub.</summary>
public sealed class ConsentHoldTests : IDisposable
{
    private const string SlowName = "Tests.StillStartingService, Tests";

    private readonly AnalyticsTestEnvironment env = new();
    private readonly RecordingProvider provider = new("P");
    private readonly StillStartingService slow = new();
    private readonly AnalyticsCenter hub;

    public ConsentHoldTests()
    {
        ServiceRegistry.Register(SlowName, () => slow);
        var holder = new SceneObject("Services");
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, [SlowName]);
        holder.SetActive(true);

        env.UseTemplates("P");
        hub = env.CreateHub(null, provider);
        hub.Init();
        hub.SendEvent("first", 1, null, ["P"]);
        hub.SendEvent("second", 1, null, ["P"]);
        env.Pump();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void Items_wait_until_the_consent_service_answers_and_then_go_out_in_order()
    {
        Assert.Empty(provider.Received);

        AnalyticsConsent.IsGranted = () => true;
        env.Pump();

        Assert.Equal([AnalyticsCenter.IsVelgorerProperty, "velgor_device_id", "first", "second"], provider.Received.Select(r => r.Key));
    }

    [Fact]
    public void Items_held_for_an_answer_that_is_no_are_dropped()
    {
        AnalyticsConsent.IsGranted = () => false;
        hub.SendEvent("third", 1, null, ["P"]);
        env.Pump();

        Assert.Empty(provider.Received);
        Assert.Equal(0, hub.PendingCount);
    }

    [Fact]
    public void Without_a_consent_service_items_go_out_once_every_service_has_started()
    {
        Assert.Empty(provider.Received);

        slow.Finish();
        env.Pump();

        Assert.Equal(["first", "second"], provider.Events.Select(r => r.Key));
    }
}
