/*
 * Subtracts time spent out of focus from the engine's real time since start-up. The first GetTime
 * call that finds a main-thread executor hooks OnAppFocus to it; until then no focus change is
 * counted. OnAppFocus adds the gap to _baseTime on return and hooks itself again after each
 * change.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Velgor.Utils;

/// <summary>Seconds the application has spent in focus since start; background time does not count.</summary>
public static class GameTimer
{
    private static bool _isInit;
    private static float _focusOutTime;
    private static float _focusInTime;
    private static float _baseTime;
    private static MainThreadExecutor? _executor;

    static GameTimer()
    {
        EngineLoop.AddResetHandler(ResetForTests);
    }

    public static float GetTime()
    {
        if (!_isInit)
        {
            _executor ??= ServicesManager.Instance?.GetService<MainThreadExecutor>();
            if (_executor is not null)
            {
                _isInit = true;
                _executor.ExecuteOnApplicationFocus(OnAppFocus);
            }
        }

        return Time.realtimeSinceStartup - _baseTime;
    }

    public static void OnAppFocus(bool hasFocus)
    {
        var now = Time.realtimeSinceStartup;
        if (hasFocus)
        {
            _focusInTime = now;
            // Leaving at 100 s and returning at 130 s adds 30, so GetTime at 150 s gives 120.
            _baseTime += _focusInTime - _focusOutTime;
        }
        else
        {
            _focusOutTime = now;
        }

        _executor?.ExecuteOnApplicationFocus(OnAppFocus);
    }

    public static void ResetForTests()
    {
        _isInit = false;
        _focusOutTime = _focusInTime = _baseTime = 0f;
        _executor = null;
    }
}
