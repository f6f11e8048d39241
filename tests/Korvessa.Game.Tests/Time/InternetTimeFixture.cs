using System.Diagnostics;
using System.Globalization;
using System.Net;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>
/// An internet time component (and the blocker, when asked) on a fake device clock, asking sites served
/// on 127.0.0.1: "/ok" answers with the date of the web clock (an hour ahead of the device), "/fail" with
/// 500, "/baddate" with a date that does not parse, "/hang" never answers.
/// </summary>
public abstract class InternetTimeFixture : IDisposable
{
    protected static readonly DateTimeOffset DeviceStart = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);
    protected static readonly TimeSpan WebAhead = TimeSpan.FromHours(1);

    protected readonly FakeTimeProvider Clock = new(DeviceStart);
    protected readonly RecordingSender Hub = new();
    protected readonly LoopbackServer Server;
    protected readonly List<string> Reports = [];
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    protected InternetTimeFixture()
    {
        EngineLoop.Reset();
        DeviceClock.Provider = Clock;
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        TrackingManager.Instance.Hub = Hub;
        Server = new LoopbackServer(Answer);
    }

    protected InternetTime Internet { get; private set; } = null!;

    protected TimeSyncPopup? Blocker { get; private set; }

    protected IEnumerable<SentEvent> Sent(string key) => Hub.Sent.Where(e => e.Key == key && e.Providers?[0] == "GoogleVelalytics");

    protected string Site(string path) => Server.Url(path);

    protected InternetTimeSettings Sites(float timeout, params string[] paths)
    {
        var sites = new List<string>();
        for (var i = 0; i < InternetTimeSettings.SiteCount; i++) sites.Add(Site(paths[i % paths.Length]));
        return new InternetTimeSettings { ReputableSites = sites, RequestTimeoutSeconds = timeout };
    }

    /// <summary>The component (and the blocker) built; it starts its first sync in the next frame.</summary>
    protected InternetTime Build(InternetTimeSettings settings, bool withBlocker = false)
    {
        Internet = new SceneObject("InternetTime").AddComponent<InternetTime>();
        Internet.Settings = settings;
        Internet.OnTimeSync += (elapsed, first, previous) =>
            Reports.Add(string.Create(CultureInfo.InvariantCulture, $"sync {Math.Round(elapsed)} {first} {previous}"));
        Internet.OnTimeSyncFailed += () => Reports.Add("failed");
        Internet.OnTimeOutOfSync += () => Reports.Add("out of sync");
        if (withBlocker)
        {
            var holder = UIObjects.Create("TimeSync");
            var shown = UIObjects.Create("SyncBlocker", holder.transform);
            Blocker = holder.AddComponent<TimeSyncPopup>();
            Blocker.SyncBlocker = shown;
            Blocker._syncBlockerText = shown.AddComponent<Text>();
        }

        return Internet;
    }

    /// <summary>
    /// Steps frames of <paramref name="delta"/> until the condition holds. A delta of 0 keeps the frame clock
    /// still, so a request waits on its answer and never on its time-out.
    /// </summary>
    protected static void StepUntil(Func<bool> condition, float delta = 0f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("condition not reached");
            EngineLoop.Step(delta);
            Thread.Yield();
        }
    }

    protected DateTime WebNow => (Clock.GetUtcNow() + WebAhead).UtcDateTime;

    private async Task Answer(HttpListenerRequest request, byte[] body, HttpListenerResponse response)
    {
        switch (request.Url!.AbsolutePath)
        {
            case "/ok":
                response.Headers["Date"] = WebNow.ToString("R", CultureInfo.InvariantCulture);
                await LoopbackServer.Text(response, "");
                break;
            case "/baddate":
                response.Headers["Date"] = "yesterday-ish";
                await LoopbackServer.Text(response, "");
                break;
            case "/hang":
                await _released.Task;
                response.Abort();
                break;
            default:
                await LoopbackServer.Text(response, "no", 500);
                break;
        }
    }

    public void Dispose()
    {
        _released.TrySetResult();
        Server.Dispose();
        EngineLoop.Reset();
        DeviceClock.Provider = TimeProvider.System;
        Reachability.Override = null;
        GC.SuppressFinalize(this);
    }
}
