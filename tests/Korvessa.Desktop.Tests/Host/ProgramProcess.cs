using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Korvessa.TestSupport;

namespace Korvessa.Desktop.Tests;

/// <summary>
/// The real program (the Korvessa.dll built beside the tests) run as a child process (started as
/// <see cref="ChildProcess"/> starts programs), its standard
/// error read line by line so a test can wait for a log line, send a signal and await the exit.
/// </summary>
internal sealed partial class ProgramProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _lineArrived = new(0);
    private readonly TaskCompletionSource _errorClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ProgramProcess(ProcessStartInfo start)
    {
        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _errorClosed.TrySetResult();
                return;
            }
            _lines.Enqueue(e.Data);
            _lineArrived.Release();
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.Start();
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public int Id => _process.Id;

    public string Error => string.Join('\n', _lines);

    /// <summary>Starts the program; <paramref name="userName"/> runs it as that user (needs root).</summary>
    public static ProgramProcess Start(IEnumerable<string> args, string? userName = null)
    {
        var start = ChildProcess.ProgramStartInfo(Path.Combine(AppContext.BaseDirectory, "Korvessa.dll"), args);
        if (userName is not null) start.UserName = userName;
        return new ProgramProcess(start);
    }

    /// <summary>Starts the program with its standard error on a terminal device (the shell's redirection), as when run from a terminal window.</summary>
    public static ProgramProcess StartOnTerminal(string device, IEnumerable<string> args)
    {
        var program = ChildProcess.ProgramStartInfo(Path.Combine(AppContext.BaseDirectory, "Korvessa.dll"), args);
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["-c", "exec \"$@\" 2>\"$0\"", device, program.FileName]) start.ArgumentList.Add(arg);
        foreach (var arg in program.ArgumentList) start.ArgumentList.Add(arg);
        return new ProgramProcess(start);
    }

    /// <summary>Runs the program to its end: its exit code and standard error.</summary>
    public static async Task<(int Exit, string Error)> Run(IEnumerable<string> args, string? userName = null)
    {
        using var program = Start(args, userName);
        var exit = await program.WaitForExit();
        return (exit, program.Error);
    }

    /// <summary>Waits until a line of standard error contains <paramref name="text"/>.</summary>
    public async Task WaitForLine(string text)
    {
        using var timeout = new CancellationTokenSource(Patience);
        var seen = 0;
        while (true)
        {
            foreach (var line in _lines.Skip(seen))
            {
                seen++;
                if (line.Contains(text, StringComparison.Ordinal)) return;
            }
            if (_process.HasExited && _errorClosed.Task.IsCompleted && seen == _lines.Count)
                throw new InvalidOperationException($"The program ended before logging \"{text}\":\n{Error}");
            try
            {
                await _lineArrived.WaitAsync(TimeSpan.FromMilliseconds(200), timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"No line with \"{text}\" after {Patience}:\n{Error}");
            }
        }
    }

    public void Signal(int signalNumber)
    {
        if (Kill(_process.Id, signalNumber) != 0) throw new InvalidOperationException($"kill failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public async Task<int> WaitForExit()
    {
        using var timeout = new CancellationTokenSource(Patience);
        await _process.WaitForExitAsync(timeout.Token);
        await _errorClosed.Task.WaitAsync(timeout.Token);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
        _lineArrived.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
