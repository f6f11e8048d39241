namespace Korvessa.Engine;

/// <summary>
/// Application state and its lifecycle messages. The host reports focus, pause and quit; the engine passes them
/// to every active, enabled behaviour (OnApplicationFocus / OnApplicationPause / OnApplicationQuit) and then to
/// the events here.
/// </summary>
public static class Application
{
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.korvessa.game";
    public static string productName { get; set; } = "Korvessa";
    public static string platform { get; set; } = "Desktop";
    public static bool isEditor => false;
    public static bool isPlaying => true;
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static event Action<bool>? focusChanged;
    public static event Action<bool>? pauseChanged;
    public static event Action? quitting;

    private static bool _quitDispatched;

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Host: the window gained or lost focus.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        BehaviourRegistry.DispatchFocus(focused);
        Raise(focusChanged, focused);
    }

    /// <summary>Host: the application was minimised (paused) or restored.</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == isPaused) return;
        isPaused = paused;
        BehaviourRegistry.DispatchPause(paused);
        Raise(pauseChanged, paused);
    }

    /// <summary>Host: the program is about to end. Dispatched once per run.</summary>
    public static void NotifyQuitting()
    {
        if (_quitDispatched) return;
        _quitDispatched = true;
        BehaviourRegistry.DispatchQuit();
        // One by one, so a failing handler cannot keep a later one (such as the preference save) from running.
        EventInvoker.Each(quitting);
    }

    private static void Raise(Action<bool>? handlers, bool value) => EventInvoker.Each(handlers, value);

    internal static void Reset()
    {
        isFocused = true;
        isPaused = false;
        QuitRequested = false;
        _quitDispatched = false;
        targetFrameRate = -1;
        focusChanged = null;
        pauseChanged = null;
        quitting = null;
    }
}
