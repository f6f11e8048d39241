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
        if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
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

    private static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));
}
