/*
 * Proves that stored events survive a process kill. One child process sends numbered events to a
 * server that holds every publish, and is killed once they are on disk; a second child drains the
 * same folder against the same server, now answering. The folder and the server belong to the test
 * and outlive both children, so the server's list shows what was delivered in total.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Korvessa.Services.Tests;

public sealed class KilledRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-killed-run-").FullName;
    private readonly FakePubSub _server = new(TestCertificate.Instance);

    /// <summary>
    /// Chaining to the private constructor writes the key file that both children read from the
    /// folder.
    /// </summary>
    public KilledRunTests(ITestOutputHelper output) : this()
    {
        this._output = output;
    }

    private readonly ITestOutputHelper _output = null!;

    private KilledRunTests()
    {
        TestCertificate.Instance.WriteTo(_folder);
    }

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_run_killed_while_publishing_loses_nothing_and_sends_nothing_twice_after_a_restart()
    {
        const int sent = 150;
        // Every publish is taken and never answered: the child dies not knowing whether it arrived.
        _server.HoldPublishes = true;
        using (var child = PipelineChildJobs.Start("send", _folder, _server.BaseUrl, sent.ToString(CultureInfo.InvariantCulture)))
        {
            // ReadLine blocks, so it runs on another thread where the wait can be limited. False
            // means that the child's output ended without the line.
            var persisted = Task.Run(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) is not null)
                {
                    if (line == PipelineChildJobs.Persisted) return true;
                }

                return false;
            });
            var stored = await persisted.WaitAsync(TimeSpan.FromSeconds(20));
            if (!stored)
            {
                child.WaitForExit(20_000);
                Assert.Fail($"the child never said its events were stored (exit {(child.HasExited ? child.ExitCode : -1)}): {child.StandardError.ReadToEnd()}");
            }
            // Running out of time does not fail here; the check of heldAtKill below does that.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (_server.Read(s => s.HeldRequests) < 2 && DateTime.UtcNow < deadline) Thread.Sleep(5);
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(10_000));
        }

        var heldAtKill = _server.Read(s => s.HeldRequests);
        Assert.Equal(0, _server.Read(s => s.Events.Count));
        // Holding ends before the release, so the restarted child gets real answers, while the old
        // handlers return without recording their messages.
        _server.HoldPublishes = false;
        _server.ReleaseHeld();

        using (var restarted = PipelineChildJobs.Start("drain", _folder, _server.BaseUrl))
        {
            var text = restarted.StandardOutput.ReadToEnd();
            var errors = restarted.StandardError.ReadToEnd();
            Assert.True(restarted.WaitForExit(30_000));
            Assert.True(restarted.ExitCode == 0, $"exit {restarted.ExitCode}: {text} {errors}");
            Assert.Contains(PipelineChildJobs.Drained, text);
        }

        var numbered = _server.Read(s => s.Events.Where(e => e["name"] == "numbered").Select(e => int.Parse(e["seq"], CultureInfo.InvariantCulture)).ToList());
        _output.WriteLine($"events sent before the kill: {sent}; publish requests in flight at the kill: {heldAtKill}; " +
                         $"delivered after the restart: {numbered.Count} ({numbered.Distinct().Count()} distinct), plus {_server.Read(s => s.Events.Count) - numbered.Count} sent after it");
        Assert.True(heldAtKill >= 2);
        // The sorted numbers must be exactly 0 to 149, so both a missing and a repeated event
        // fail.
        Assert.Equal(Enumerable.Range(0, sent), numbered.Order());
        Assert.Contains(_server.Read(s => s.Events.ToList()), e => e["name"] == "after_restart");
        Assert.Empty(_server.Read(s => s.Problems));
    }
}
