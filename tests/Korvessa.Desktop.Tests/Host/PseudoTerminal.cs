using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Korvessa.Desktop.Tests;

/// <summary>
/// A pseudo-terminal for a child's standard error, so a test can hang it up as closing a terminal
/// window does: once the controlling side is closed, every write to the terminal fails.
/// </summary>
internal sealed partial class PseudoTerminal : IDisposable
{
    private const int ReadWrite = 2;
    private const int NoControllingTerminal = 0x100;
    private const int CloseOnExec = 0x80000; // a child holding the controlling side open would keep the terminal up

    private readonly SafeFileHandle _controller;
    private readonly FileStream _stream;
    private readonly StringBuilder _seen = new();

    public PseudoTerminal()
    {
        var fd = OpenController(ReadWrite | NoControllingTerminal | CloseOnExec);
        if (fd < 0 || Grant(fd) != 0 || Unlock(fd) != 0) throw new InvalidOperationException($"No pseudo-terminal: errno {Marshal.GetLastPInvokeError()}");
        _controller = new SafeFileHandle(fd, ownsHandle: true);
        _stream = new FileStream(_controller, FileAccess.Read, bufferSize: 1);
        DevicePath = NameOf(fd);
    }

    /// <summary>The terminal's device, for the child to write to.</summary>
    public string DevicePath { get; }

    public string Seen => _seen.ToString();

    /// <summary>Reads what the child wrote until <paramref name="text"/> appears; no read is left waiting.</summary>
    public async Task WaitFor(string text, TimeSpan patience)
    {
        var buffer = new byte[4096];
        await Task.Run(() =>
        {
            while (!Seen.Contains(text, StringComparison.Ordinal))
            {
                var read = _stream.Read(buffer);
                if (read <= 0) throw new InvalidOperationException($"The terminal closed before \"{text}\":\n{Seen}");
                _seen.Append(Encoding.UTF8.GetString(buffer, 0, read));
            }
        }).WaitAsync(patience);
    }

    /// <summary>Closes the controlling side: the terminal is hung up.</summary>
    public void HangUp()
    {
        _stream.Dispose();
        _controller.Dispose();
    }

    public void Dispose() => HangUp();

    private static unsafe string NameOf(int fd)
    {
        var name = stackalloc byte[128];
        if (PtsName(fd, name, 128) != 0) throw new InvalidOperationException($"ptsname_r failed: errno {Marshal.GetLastPInvokeError()}");
        return Marshal.PtrToStringUTF8((nint)name)!;
    }

    [LibraryImport("libc", EntryPoint = "posix_openpt", SetLastError = true)]
    private static partial int OpenController(int flags);

    [LibraryImport("libc", EntryPoint = "grantpt", SetLastError = true)]
    private static partial int Grant(int fd);

    [LibraryImport("libc", EntryPoint = "unlockpt", SetLastError = true)]
    private static partial int Unlock(int fd);

    [LibraryImport("libc", EntryPoint = "ptsname_r", SetLastError = true)]
    private static unsafe partial int PtsName(int fd, byte* buffer, nuint length);
}
