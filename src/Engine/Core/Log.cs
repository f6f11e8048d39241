using System.Collections.Concurrent;

namespace Korvessa.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Every message goes to the registered sinks (standard error and the log file by
/// default in the program) and to any capture open in the calling flow.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> _currentCapture = new();
    private static readonly ConcurrentDictionary<LogCapture, byte> _globalCaptures = new();
    private static readonly Lock _sinkLock = new();
    private static Action<LogEntry>[] _sinks = [];

    /// <summary>Entries below this level are dropped before they reach a sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var local = _currentCapture.Value;
        for (var c = local; c is not null; c = c.Parent) c.Add(entry);
        foreach (var capture in _globalCaptures.Keys)
        {
            if (!InChain(local, capture)) capture.Add(entry);
        }

        if (level < MinimumLevel) return;
        foreach (var sink in _sinks) sink(entry);
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (_sinkLock) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (_sinkLock) _sinks = [.. _sinks.Where(s => s != sink)];
    }

    /// <summary>
    /// Captures what is logged from the calling flow (and the tasks it starts) until disposed.
    /// With <paramref name="global"/> it captures every thread's messages, for code that logs
    /// from threads it does not own.
    /// </summary>
    public static LogCapture Capture(bool global = false)
    {
        if (global)
        {
            var everywhere = new LogCapture(c => _globalCaptures.TryRemove(c, out _));
            _globalCaptures[everywhere] = 0;
            return everywhere;
        }

        // Captures nest: an inner one (a console command's) also feeds the outer one (a test's) and restores it when closed.
        var outer = _currentCapture.Value;
        var capture = new LogCapture(_ => _currentCapture.Value = outer) { Parent = outer };
        _currentCapture.Value = capture;
        return capture;
    }

    private static bool InChain(LogCapture? chain, LogCapture capture)
    {
        for (var c = chain; c is not null; c = c.Parent)
        {
            if (ReferenceEquals(c, capture)) return true;
        }

        return false;
    }

    /// <summary>Writes to standard error and appends to a file; used by the program.</summary>
    public static void AddStandardSinks(string? filePath)
    {
        AddSink(WriteToStandardError);
        if (filePath is null) return;
        AddSink(new LogFileSink(filePath).Write);
    }

    // A hung-up terminal (its window closed) fails every write; the run and the log file carry on without it.
    private static void WriteToStandardError(LogEntry entry)
    {
        try
        {
            Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
        }
        catch (IOException)
        {
        }
    }
}
