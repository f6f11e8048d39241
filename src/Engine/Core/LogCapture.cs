namespace Korvessa.Engine;

/// <summary>Entries logged while the capture was open; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Action<LogCapture> _close;

    internal LogCapture(Action<LogCapture> close) => this._close = close;

    /// <summary>The capture that was open when this one opened; it sees this one's entries too.</summary>
    internal LogCapture? Parent { get; init; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return [.. _entries]; }
    }

    public IReadOnlyList<string> Messages => [.. Entries.Select(e => e.Message)];

    public IEnumerable<string> At(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => _close(this);
}
