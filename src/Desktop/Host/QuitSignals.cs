using System.Runtime.InteropServices;
using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the run the way closing the window does: the signal's default
/// (ending the process at once, unsaved) is cancelled and a quit is asked for, which the loop
/// honours after its next frame, so the game saves, the preferences are written and the run's end is logged.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];

    private QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // No SIGHUP on some systems: that signal keeps its default.
            }
        }
    }

    public static QuitSignals Register() => new();

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }

    // Runs on a thread of its own: the quit is handed to the main thread, which runs it in the next frame.
    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var signal = context.Signal;
        MainThread.Post(() =>
        {
            if (Application.QuitRequested) return;
            Log.Info($"{signal} received: quitting.");
            Application.Quit();
        });
    }
}
