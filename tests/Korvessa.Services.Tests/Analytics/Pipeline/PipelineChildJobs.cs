using System.Diagnostics;
using System.Globalization;
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests;

/// <summary>
/// Jobs that run the pipeline over a given data folder in a child process (see <see cref="ChildProcess"/>),
/// so a test can kill it in the middle of its work and start it again.
/// </summary>
internal static class PipelineChildJobs
{
    public const string Persisted = "PERSISTED";
    public const string Drained = "DRAINED";

    public static Process Start(string job, params string[] args) =>
        ChildProcess.Start(typeof(PipelineChildJobs).Assembly, job,
            new Dictionary<string, string> { [PipelineCredentials.KeyPasswordVariable] = TestCertificate.Instance.Password }, args);

    /// <summary>Sends numbered events, says when they are on disk, then keeps running until killed.</summary>
    [ChildJob("send")]
    private static int Send(string[] args)
    {
        var (folder, serverBase, count) = (args[0], args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        var run = new ChildRun(folder, serverBase);
        for (var i = 0; i < count; i++)
            run.Hub.SendEvent("numbered", 1, new Dictionary<string, object?> { ["seq"] = i });
        run.StepUntilQueuesDrained();
        // The store reaches the disk at most once every so many frames.
        PipelineFixture.StepFrames(Velgor.BatchProcessor.BatchManager<string>.FramesBetweenFlushes + 2);
        Console.WriteLine(Persisted);
        Console.Out.Flush();
        // Bounded: the test kills this process long before.
        PipelineFixture.StepUntil(() => false, seconds: 20, what: "being killed");
        return 1;
    }

    /// <summary>
    /// Starts over the same folder and plays on, one event per batch window, until nothing stored
    /// is left to send (a failed batch is retried after a later batch goes through).
    /// </summary>
    [ChildJob("drain")]
    private static int Drain(string[] args)
    {
        var (folder, serverBase) = (args[0], args[1]);
        var run = new ChildRun(folder, serverBase);
        var batches = run.Client.EventBatches!;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var windows = 0;
        while (batches.FailedCount + batches.BeingSentCount > 0 || batches.IsRetryPassRunning || windows == 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("stored batches were not all delivered");
            run.Hub.SendEvent("after restart", 1);
            run.StepUntilQueuesDrained();
            PipelineFixture.StepFrames(1);
            run.Clock.Advance(TimeSpan.FromSeconds(5));
            windows++;
            PipelineFixture.StepFrames(40);
        }

        PipelineFixture.StepFrames(2);
        Console.WriteLine($"{Drained} {windows}");
        return 0;
    }

    private sealed class ChildRun
    {
        public ChildRun(string folder, string serverBase)
        {
            Fixture = new PipelineFixture(folder);
            Client = new VelalyticsClient
            {
                Services = Fixture.Services(),
                Settings = new PipelineSettings { publishBaseUrl = serverBase, authBaseUrl = serverBase },
                // The parent's throw-away key, so its server can verify the assertions.
                Credentials = new PipelineCredentials
                {
                    projectId = FakePubSub.ProjectId,
                    clientEmail = FakePubSub.ClientEmail,
                    keyFile = Path.Combine(folder, "pipeline-test.p12"),
                    keyPassword = Environment.GetEnvironmentVariable(PipelineCredentials.KeyPasswordVariable) ?? "",
                },
            };
            Hub = Fixture.Hub(Client);
            PipelineFixture.StepUntil(() => Client.Token.AccessToken is not null, what: "a token");
        }

        public PipelineFixture Fixture { get; }
        public VelalyticsClient Client { get; }
        public Velgor.Analytics.AnalyticsCenter Hub { get; }
        public Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock => Fixture.Clock;

        public void StepUntilQueuesDrained() =>
            PipelineFixture.StepUntil(() => Hub.PendingCount == 0 && Client.PendingCount == 0, what: "the queues drained");
    }
}
