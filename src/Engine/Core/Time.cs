namespace Korvessa.Engine;

/// <summary>
/// Frame time, advanced by <see cref="EngineLoop.Step"/>. Game time is scaled by <see cref="timeScale"/>
/// and each frame's share is capped at <see cref="maximumDeltaTime"/>; unscaled time is the real delta the
/// host passed. Inside FixedUpdate, <see cref="deltaTime"/> and <see cref="time"/> give the fixed step's values.
/// </summary>
public static class Time
{
    internal const float DefaultFixedDeltaTime = 0.02f;

    private static float _scale = 1f;
    private static float _fixedDelta = DefaultFixedDeltaTime;
    private static long _startTimestamp = TimeProvider.System.GetTimestamp();
    private static TimeProvider _realClock = TimeProvider.System;

    internal static double frameTime, frameUnscaledTime, fixedTimeValue;
    internal static float frameDelta, frameUnscaledDelta;
    internal static bool inFixedStep;

    public static float deltaTime => inFixedStep ? _fixedDelta : frameDelta;
    public static float unscaledDeltaTime => inFixedStep ? _fixedDelta : frameUnscaledDelta;
    public static float smoothDeltaTime => deltaTime;
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble => inFixedStep ? fixedTimeValue : frameTime;
    public static float unscaledTime => (float)frameUnscaledTime;
    public static double unscaledTimeAsDouble => frameUnscaledTime;
    public static float fixedTime => (float)fixedTimeValue;
    public static bool inFixedTimeStep => inFixedStep;
    public static int frameCount { get; internal set; }

    /// <summary>The fixed step length, 0.02 s unless changed.</summary>
    public static float fixedDeltaTime
    {
        get => _fixedDelta;
        set => _fixedDelta = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "fixedDeltaTime must be positive");
    }

    /// <summary>Upper bound of one frame's game-time advance, so a long hitch does not run hundreds of fixed steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => _scale;
        set => _scale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must not be negative");
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public static int targetFrameRate
    {
        get => Application.targetFrameRate;
        set => Application.targetFrameRate = value;
    }

    /// <summary>Wall-clock seconds since the engine was last reset, read from <see cref="RealClock"/>.</summary>
    public static float realtimeSinceStartup => (float)_realClock.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>The wall clock behind <see cref="realtimeSinceStartup"/>; tests put a fake one here.</summary>
    public static TimeProvider RealClock
    {
        get => _realClock;
        set
        {
            _realClock = value;
            _startTimestamp = value.GetTimestamp();
        }
    }

    internal static void Reset()
    {
        _scale = 1f;
        _fixedDelta = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        frameTime = frameUnscaledTime = fixedTimeValue = 0;
        frameDelta = frameUnscaledDelta = 0f;
        inFixedStep = false;
        frameCount = 0;
        RealClock = TimeProvider.System;
    }

    internal static void BeginFrame(float realDelta)
    {
        frameCount++;
        frameUnscaledDelta = realDelta;
        frameDelta = MathF.Min(realDelta, maximumDeltaTime) * _scale;
        frameUnscaledTime += realDelta;
        frameTime += frameDelta;
    }
}
