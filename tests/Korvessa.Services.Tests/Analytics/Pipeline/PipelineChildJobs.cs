using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests.Pipeline;

/// <summary>
/// Runs this test assembly again as a program using the pipeline over a given data folder, so a
/// test can kill it in the middle of its work and start it again. Only the child gets the variable.
/// </summary>
internal static class PipelineChildProcess
{
    private const string JobVariable = "KORVESSA_PIPELINE_TEST_CHILD";
    private const string ArgsVariable = "KORVESSA_PIPELINE_TEST_ARGS";
    public const string Persisted = "PERSISTED";
    public const string Drained = "DRAINED";

#pragma warning disable CA2255 // the module initializer is the child's entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunJobWhenChild()
    {
        var job = Environment.GetEnvironmentVariable(JobVariable);
        if (string.IsNullOrEmpty(job)) return;
        var args = (Environment.GetEnvironmentVariable(ArgsVariable) ?? "").Split('|');
        int code;
        try
        {
            code = job switch
            {
                "send" => Send(args[0], args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
                "drain" => Drain(args[0], args[1]),
                _ => 2,
            };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            code = 3;
        }

        Console.Out.Flush();
        Environment.Exit(code);
    }

    public static Process Start(string job, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(PipelineChildProcess).Assembly.Location);
        info.Environment[JobVariable] = job;
        info.Environment[ArgsVariable] = string.Join('|', args);
        info.Environment[PipelineCredentials.KeyPasswordVariable] = TestCertificate.Instance.Password;
        return Process.Start(info)!;
    }

    /// <summary>Sends numbered events, says when they are on disk, then keeps running until killed.</summary>
    private static int Send(string folder, string serverBase, int count)
    {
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
    private static int Drain(string folder, string serverBase)
    {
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
