/*
 * Supplies fake services whose Init result, exception or event a test sets beforehand, and writes
 * each Init to one static journal so that start order can be compared across services. The
 * synchronous fakes only answer or throw, while the asynchronous ones can also raise their event,
 * inside Init or later through Report. The empty sealed subclasses exist because services are
 * looked up and named by type.
 */
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

/// <summary>Services whose start-up a test scripts; each records its Init in a shared journal.</summary>
internal static class Journal
{
    /// <summary>
    /// Static, so entries outlive a test; a test class that compares them has to clear the list
    /// first.
    /// </summary>
    public static readonly List<string> Entries = [];
}

internal abstract class ScriptedSync : IService
{
    public ServiceStatus Answer { get; set; } = ServiceStatus.SUCCESS;

    public bool Throws { get; set; }

    public int Resets { get; private set; }

    public ServiceStatus Init()
    {
        // Written before the throw, so a failing Init still leaves its entry.
        Journal.Entries.Add("init " + GetType().Name);
        if (Throws) throw new InvalidOperationException("scripted failure in " + GetType().Name);
        return Answer;
    }

    public void ResetService() => Resets++;
}

internal sealed class SyncA : ScriptedSync;

internal sealed class SyncB : ScriptedSync;

internal sealed class SyncC : ScriptedSync;

internal sealed class NotAService;

internal abstract class ScriptedAsync : IServiceAsync, IServiceTimeoutOverride
{
    public event ServiceInitializedHandler? OnInitialized;

    /// <summary>Reported inside Init when set; otherwise the test calls <see cref="Report"/>.</summary>
    public ServiceStatus? ReportInsideInit { get; set; }

    public ServiceStatus Answer { get; set; } = ServiceStatus.IN_PROGRESS;

    public int InitTimeoutDelay { get; set; }

    /// <summary>
    /// An event can be compared with null only inside its declaring class, hence this property; it
    /// turns false once the last handler is removed.
    /// </summary>
    public bool HasListener => OnInitialized is not null;

    public ServiceStatus Init()
    {
        Journal.Entries.Add("init " + GetType().Name);
        if (ReportInsideInit is { } status) Report(status);
        // Marks the end of any work that the report triggered, which makes nested starts visible
        // in the journal.
        Journal.Entries.Add("returned " + GetType().Name);
        return Answer;
    }

    public void Report(ServiceStatus status) => OnInitialized?.Invoke(this, status);

    public void ResetService()
    {
    }
}

internal sealed class AsyncA : ScriptedAsync;

internal sealed class AsyncB : ScriptedAsync;
