namespace Korvessa.Engine;

/// <summary>The log file of one run, one time-stamped line per entry, written as it comes.</summary>
public sealed class LogFileSink : IDisposable
{
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;

    public LogFileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(LogEntry entry)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:O} [{entry.Level}] {entry.Message}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
