namespace Korvessa.Engine;

/// <summary>
/// The log file of one run, one time-stamped line per entry, written as it comes. The file of the
/// run before is kept beside it ("korvessa.log" → "korvessa.previous.log"), so a crashed run's log
/// survives the restart; older ones are dropped.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;

    public LogFileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var notKept = KeepPrevious(path);
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        if (notKept is not null) Write(new LogEntry(LogLevel.Warning, notKept));
    }

    public void Write(LogEntry entry)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:O} [{entry.Level}] {entry.Message}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }

    // The old log is replaced when it cannot be kept, as before there was a previous log: that is
    // no reason to refuse the run. Returns the line saying so, or null.
    private static string? KeepPrevious(string path)
    {
        if (!File.Exists(path)) return null;
        var previous = PreviousPath(path);
        try
        {
            File.Move(path, previous, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The previous run's log could not be kept as {previous}: {e.Message}";
        }
    }

    private static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));
}
