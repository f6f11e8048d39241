/*
 * Runs the service locator against scripted services and checks its start-up chain: all listed
 * services are created, then started one after another in list order, with an asynchronous one
 * holding the chain until it reports, fails or times out. The constructor registers factories
 * under test names, and each test scripts the fakes, starts a locator with a list of those names
 * and compares statuses, log lines and the shared journal. Scripting has to come before
 * StartLocator, because synchronous services are already finished when it returns. Later tests
 * cover lookup, events, scene components, a second locator and reset.
 */
using Korvessa.Engine;
using Velgor;
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

public sealed class ServicesManagerTests : FoundationTestBase
{
    private const string P = "[ServicesManager] ";
    /// <summary>
    /// The factories below hand out these same objects, so a test can script a service before the
    /// start and compare identity afterwards.
    /// </summary>
    private readonly SyncA _syncA = new();
    private readonly SyncB _syncB = new();
    private readonly SyncC _syncC = new();
    private readonly AsyncA _asyncA = new();
    private readonly AsyncB _asyncB = new();

    public ServicesManagerTests()
    {
        // xUnit builds a new instance of the class for each test, but the journal is static and
        // would still hold the entries of the previous one.
        Journal.Entries.Clear();
        ServiceRegistry.Register("test.SyncA", () => _syncA);
        ServiceRegistry.Register("test.SyncB", () => _syncB);
        ServiceRegistry.Register("test.SyncC", () => _syncC);
        ServiceRegistry.Register("test.AsyncA", () => _asyncA);
        ServiceRegistry.Register("test.AsyncB", () => _asyncB);
        ServiceRegistry.Register<NotAService>("test.NotAService");
    }

    private static string Name<T>() => typeof(T).FullName!;

    [Fact]
    public void Services_are_made_and_started_in_list_order_with_the_logged_lines()
    {
        using var log = Log.Capture();
        // The unknown name produces neither an object nor a log line, and NotAService is created
        // but never started.
        var locator = StartLocator(true, "test.SyncB", "no.such.Type", "test.NotAService", "test.SyncA");

        Assert.Equal(["init SyncB", "init SyncA"], Journal.Entries);
        Assert.True(locator.IsInitialized);
        Assert.Equal(1f, ServicesManager.InitProgress);
        // The three creation lines precede the first "Initializing" line: creation is a complete
        // pass of its own before any Init runs.
        Assert.Equal(
        [
            P + $"Created class of type {Name<SyncB>()}.",
            P + $"Created class of type {Name<NotAService>()}.",
            P + $"Created class of type {Name<SyncA>()}.",
            P + $"Initializing Service {Name<SyncB>()}...",
            P + $"Service {Name<SyncB>()} Init with success.",
            P + $"Initializing Service {Name<SyncA>()}...",
            P + $"Service {Name<SyncA>()} Init with success.",
        ], log.Messages);
        Assert.Same(_syncA, locator.GetService<SyncA>());
        Assert.Equal(ServiceStatus.UNKNOWN, locator.GetServiceStatus<NotAService>()); // made, not registered
    }

    [Fact]
    public void Informational_lines_need_the_logs_setting()
    {
        using var log = Log.Capture();
        StartLocator(false, "test.SyncA");
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// Each case gives the answer, whether Init throws, and the expected line with {0} for the type
    /// name. In the throwing case SUCCESS is never returned, so the failure must come from the
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(ServiceStatus.FAILURE, false, "Service error: Failed to Init service of type {0}.")]
    [InlineData(ServiceStatus.IN_PROGRESS, false, "Service error: Service of type {0} is synchronous, it should not return IN_PROGRESS.")]
    [InlineData(ServiceStatus.NOT_STARTED, false, "Service error: Service of type {0} is synchronous, it should not return NOT_STARTED.")]
    [InlineData(ServiceStatus.SUCCESS, true, "Service error: Failed to Init service of type {0}.")]
    public void A_failing_synchronous_service_is_reported_and_the_chain_goes_on(ServiceStatus answer, bool throws, string line)
    {
        _syncA.Answer = answer;
        _syncA.Throws = throws;
        using var log = Log.Capture();

        var locator = StartLocator(false, "test.SyncA", "test.SyncB");

        Assert.Contains(P + string.Format(line, Name<SyncA>()), log.Messages);
        // The exception itself is logged only in the throwing case, in addition to the failure
        // line checked above.
        Assert.Equal(throws, log.Entries.Any(e => e.Level == LogLevel.Exception && e.Message.Contains("scripted failure")));
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<SyncB>());
        Assert.True(locator.IsInitialized);
        // Wrong answers such as IN_PROGRESS are complained about yet stored as returned; a
        // returned FAILURE and an exception both end as FAILURE.
        var expected = answer == ServiceStatus.IN_PROGRESS ? ServiceStatus.IN_PROGRESS : answer == ServiceStatus.NOT_STARTED ? ServiceStatus.NOT_STARTED : ServiceStatus.FAILURE;
        Assert.Equal(expected, locator.GetServiceStatus<SyncA>());
    }

    /// <summary>
    /// A delay of 0 selects the default of 10 seconds, a positive one is taken as seconds. With 3,
    /// the test steps 2.9 seconds and finds the chain still held, then 0.2 more, which makes 3.1
    /// and passes the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]  // the default
    [InlineData(3, 3f)]   // its own
    public void An_async_service_that_never_reports_fails_at_its_time_out(int timeout, float seconds)
    {
        _asyncA.InitTimeoutDelay = timeout;
        using var log = Log.Capture();
        var locator = StartLocator(false, "test.AsyncA", "test.SyncB");
        Assert.Equal(ServiceStatus.IN_PROGRESS, locator.GetServiceStatus<AsyncA>());
        // The first service is still pending and SyncB has not been started, so nothing counts as
        // done.
        Assert.Equal(0f, ServicesManager.InitProgress);

        EngineLoop.StepSeconds(seconds - 0.1f);
        Assert.False(locator.IsInitialized);
        Assert.DoesNotContain("init SyncB", Journal.Entries);

        EngineLoop.StepSeconds(0.2f);
        Assert.True(locator.IsInitialized);
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AsyncA>());
        Assert.Contains(P + $"Timeout error: Failed to Init async service of type {Name<AsyncA>()}.", log.Messages);
        // The time-out also removes the manager's handler, which is why the late report below
        // cannot turn FAILURE into SUCCESS.
        Assert.False(_asyncA.HasListener);

        _asyncA.Report(ServiceStatus.SUCCESS); // too late: nobody listens
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AsyncA>());
    }

    [Fact]
    public void A_negative_time_out_waits_without_limit_until_the_service_reports()
    {
        _asyncA.InitTimeoutDelay = -1;
        var locator = StartLocator(false, "test.AsyncA", "test.SyncB");
        // Six times the default limit, so a negative delay that fell back to the default would
        // show here.
        EngineLoop.StepSeconds(60f);
        Assert.False(locator.IsInitialized);

        // The rest of the chain runs inside this call: SyncB is finished when it returns, without
        // another frame being stepped.
        _asyncA.Report(ServiceStatus.SUCCESS);

        Assert.True(locator.IsInitialized);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AsyncA>());
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<SyncB>());
    }

    [Fact]
    public void A_report_inside_init_runs_the_rest_of_the_chain_before_init_returns_and_stands()
    {
        // The event handler starts SyncB on the same call stack, so SyncB's entry lands between
        // the two of AsyncA. Init then returns the default IN_PROGRESS, after the final status is
        // already known.
        _asyncA.ReportInsideInit = ServiceStatus.SUCCESS;
        var locator = StartLocator(false, "test.AsyncA", "test.SyncB");

        Assert.Equal(["init AsyncA", "init SyncB", "returned AsyncA"], Journal.Entries);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AsyncA>()); // the later IN_PROGRESS is not recorded
        Assert.True(locator.IsInitialized);
        EngineLoop.StepSeconds(11f); // the time-out wait was stopped
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AsyncA>());
    }

    [Fact]
    public void A_success_returned_without_the_event_is_overwritten_by_the_time_out()
    {
        _asyncA.Answer = ServiceStatus.SUCCESS;
        var locator = StartLocator(false, "test.AsyncA");
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AsyncA>());
        Assert.False(locator.IsInitialized); // the chain goes on only from the event or the time-out

        // InitTimeoutDelay is left at 0, so 10.1 seconds is just past the default limit.
        EngineLoop.StepSeconds(10.1f);
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AsyncA>());
        Assert.True(locator.IsInitialized);
    }

    [Fact]
    public void An_async_service_answering_failure_from_init_does_not_hold_the_chain()
    {
        _asyncA.Answer = ServiceStatus.FAILURE;
        // Without a time-out, only the returned FAILURE can release the chain.
        _asyncA.InitTimeoutDelay = -1;
        using var log = Log.Capture();
        var locator = StartLocator(false, "test.AsyncA", "test.SyncB");

        Assert.True(locator.IsInitialized);
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AsyncA>());
        Assert.Contains(P + $"Service error: Failed to Init service of type {Name<AsyncA>()}.", log.Messages);
    }

    [Fact]
    public void Async_reports_other_than_success_or_failure_are_named()
    {
        using var log = Log.Capture();
        var locator = StartLocator(false, "test.AsyncA", "test.AsyncB");
        // AsyncB is started only by this report, so the order matters: a report from AsyncB before
        // it would find no listener and be lost. Even the refused NOT_STARTED moves the chain on.
        _asyncA.Report(ServiceStatus.NOT_STARTED);
        _asyncB.Report(ServiceStatus.FAILURE);
        Assert.Equal(
        [
            P + $"Service error: Service of type {Name<AsyncA>()} is supposed to be initialised, it should not return NOT_STARTED.",
            P + $"Service error: Failed to Init service of type {Name<AsyncB>()}.",
        ], log.Messages);
        Assert.True(locator.IsInitialized);
    }

    [Fact]
    public void GetService_checks_the_status_unless_asked_to_skip()
    {
        var locator = StartLocator(false, "test.AsyncA");
        // Each block captures its own log and ends the capture on leaving, so the messages of one
        // lookup do not show up in the next comparison.
        using (var log = Log.Capture())
        {
            Assert.Null(locator.GetService<AsyncA>());
            Assert.Equal([P + $"Failed to get service '{Name<AsyncA>()}', it's not initialized yet!"], log.Messages);
            Assert.Same(_asyncA, locator.GetService<AsyncA>(skipInitializedCheck: true));
        }

        using (var log = Log.Capture())
        {
            // SyncC has a factory but is not in this locator's list, so two lines are expected:
            // one for the unknown type, one for the failed lookup.
            Assert.Null(locator.GetService<SyncC>());
            Assert.Equal(
            [
                P + $"Type '{Name<SyncC>()}' is not a service.",
                P + $"Failed to get service '{Name<SyncC>()}', it's not initialized yet!",
            ], log.Messages);
        }

        using (var log = Log.Capture())
        {
            // Skipping the check silences both lines; the result is still null because there is no
            // object to return.
            Assert.Null(locator.GetService<SyncC>(skipInitializedCheck: true));
            Assert.Empty(log.Messages);
        }

        _asyncA.Report(ServiceStatus.SUCCESS);
        Assert.Same(_asyncA, locator.GetService<AsyncA>());
    }

    [Fact]
    public void Statuses_are_unknown_while_nothing_is_registered()
    {
        var locator = StartLocator(false);
        using var log = Log.Capture();
        Assert.Equal(ServiceStatus.UNKNOWN, locator.GetServiceStatus<SyncA>());
        Assert.Equal([P + $"Failed to get service '{Name<SyncA>()}' status, ServicesManager is not yet ready to provide services' statuses."], log.Messages);
    }

    [Fact]
    public void An_empty_list_is_initialised_at_once_and_late_handlers_run_at_once()
    {
        var calls = new List<string>();
        // Two delegates made from the same local function compare equal, which lets the event
        // recognise the second subscription; two separate lambdas would not be equal.
        void Stored() => calls.Add("stored");
        ServicesManagerEvents.OnServicesInstantiated += () => calls.Add("instantiated");
        ServicesManagerEvents.OnServicesInitialized += Stored;
        ServicesManagerEvents.OnServicesInitialized += Stored; // held once

        var locator = StartLocator(false);
        Assert.Equal(["instantiated", "stored"], calls);
        Assert.True(locator.IsInitialized);
        Assert.Equal(1f, ServicesManager.InitProgress);

        // Initialisation is already over, so subscribing itself calls the handler.
        ServicesManagerEvents.OnServicesInitialized += () => calls.Add("late");
        Assert.Equal(["instantiated", "stored", "late"], calls);
    }

    [Fact]
    public void A_second_locator_removes_its_own_component_and_the_first_keeps_serving()
    {
        var first = StartLocator(false, "test.SyncA");
        using var log = Log.Capture();
        var second = StartLocator(false, "test.SyncB");
        EngineLoop.Step(1f / 60f);

        Assert.Same(first, ServicesManager.Instance);
        Assert.False(second); // destroyed
        Assert.True(second.sceneObject); // its object stays
        Assert.Contains(P + "Orphan instance has been destroyed", log.Messages);
        Assert.DoesNotContain("init SyncB", Journal.Entries);
        // The first locator still serves its own service, and the list of the second one was never
        // started.
        Assert.Same(_syncA, ServicesManager.Instance!.GetService<SyncA>());
    }

    [Fact]
    public void A_component_service_missing_from_the_scenes_is_made_on_a_child_of_the_locator()
    {
        using var log = Log.Capture();
        // No executor exists in the scene, so the manager has to create the object itself and
        // names it after the type.
        var locator = StartLocator(true, "Velgor.MainThreadExecutor, MainThreadExecutor");
        var executor = locator.GetService<MainThreadExecutor>();

        Assert.NotNull(executor);
        Assert.Equal("MainThreadExecutor", executor.sceneObject.name);
        Assert.Same(locator.transform, executor.transform.parent);
        Assert.Contains(P + $"Created component of type {typeof(MainThreadExecutor).FullName}. Please add this component to the scene if it needs configuration.", log.Messages);
    }

    [Fact]
    public void Components_already_in_the_scene_are_used_and_duplicates_warned_about()
    {
        // The component made first is the one expected to be used. The warning appears although
        // the logs setting is off.
        var first = new SceneObject("One").AddComponent<MainThreadExecutor>();
        new SceneObject("Two").AddComponent<MainThreadExecutor>();
        using var log = Log.Capture();

        var locator = StartLocator(false, "Velgor.MainThreadExecutor, MainThreadExecutor");

        Assert.Same(first, locator.GetService<MainThreadExecutor>());
        Assert.Equal([P + $"More than one Component of type {typeof(MainThreadExecutor).FullName} found. Please ensure that only one is present."], log.Messages);
    }

    [Fact]
    public void Reset_then_InitServices_starts_only_the_reset_and_failed_services()
    {
        // SyncB has to fail in the first run so that autoResetFailedServices has something to pick
        // up; SyncC succeeds and is reset only because it is named.
        _syncB.Answer = ServiceStatus.FAILURE;
        var locator = StartLocator(false, "test.SyncA", "test.SyncB", "test.SyncC");
        var resets = 0;
        ServicesManager.OnServicesReset += () => resets++;
        var initialised = 0;
        ServicesManagerEvents.OnServicesInitialized += () => initialised++; // ran at once: not stored
        // Leaves only the second run in the journal.
        Journal.Entries.Clear();
        _syncB.Answer = ServiceStatus.SUCCESS;

        locator.ResetServices([_syncC], autoResetFailedServices: true);
        Assert.False(locator.IsInitialized);
        Assert.Equal(1, resets);
        // SyncA succeeded and was not named, so it is untouched; SyncB and SyncC are reset once
        // each, with a single event for the whole batch.
        Assert.Equal((0, 1, 1), (_syncA.Resets, _syncB.Resets, _syncC.Resets));

        locator.InitServices();
        // The second run follows the list order and passes over SyncA, whose SUCCESS still stands.
        Assert.Equal(["init SyncB", "init SyncC"], Journal.Entries);
        Assert.True(locator.IsInitialized);
        Assert.Equal(1, initialised);
    }
}

/// <summary>
/// Covers handlers stored before the start. The throwing one is subscribed first, because a plain
/// multicast call would stop at it and never reach the second.
/// </summary>
public sealed class ServicesManagerEventTests : FoundationTestBase
{
    [Fact]
    public void A_throwing_initialised_handler_is_logged_and_the_later_handlers_still_run()
    {
        var ran = false;
        ServicesManagerEvents.OnServicesInitialized += () => throw new InvalidOperationException("bad handler");
        ServicesManagerEvents.OnServicesInitialized += () => ran = true;
        using var log = Log.Capture();

        var locator = StartLocator(false);

        Assert.True(locator.IsInitialized);
        Assert.True(ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("bad handler"));
    }
}
