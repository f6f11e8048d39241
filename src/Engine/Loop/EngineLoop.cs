namespace Korvessa.Engine;

/// <summary>
/// The frame loop, stepped by the host (the Desktop program, or a test with a fixed frame time). One step runs:
/// input -> scene loads -> Start -> fixed steps (0 or more FixedUpdate rounds of <see cref="Time.fixedDeltaTime"/>)
/// -> Start -> Update -> routines and main-thread work -> tweens, animators, particles -> LateUpdate -> end-of-frame routines -> render -> destroys.
/// </summary>
public static class EngineLoop
{
    private static readonly List<Action> _resetHandlers = [];
    private static bool _stepping;

    /// <summary>Called at the input stage, before the frame's Input state is taken; the host reads its devices here.</summary>
    public static Action? PollInput { get; set; }

    /// <summary>Called at the render stage, after end-of-frame routines.</summary>
    public static Action? Render { get; set; }

    public static bool IsStepping => _stepping;

    /// <summary>True from the start of a step until its input has been taken (host input and console commands run here).</summary>
    internal static bool InInputStage { get; private set; }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Step(float realDelta)
    {
        if (_stepping) throw new InvalidOperationException("EngineLoop.Step called from inside a frame");
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta))
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame's real time must be zero or more");
        _stepping = true;
        var previousContext = SynchronizationContext.Current;
        MainThread.Claim();
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            Time.inFixedStep = false;
            InInputStage = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _stepping = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of equal length.</summary>
    public static void StepFrames(int frames, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(realDelta);
    }

    /// <summary>Steps frames at <paramref name="framesPerSecond"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public static void StepSeconds(float seconds, int framesPerSecond = 60) =>
        StepFrames((int)Math.Round(seconds * framesPerSecond), 1f / framesPerSecond);

    /// <summary>
    /// Returns the engine to its starting state for the next test: every object is dropped (without callbacks, and
    /// comparing as gone); scenes, time, input, screen, routines, tweens, colliders, cameras, renderers, lighting,
    /// console commands, queued main-thread work and pending destroys are cleared. Native classes and templates stay.
    /// </summary>
    public static void Reset()
    {
        if (_stepping) throw new InvalidOperationException("EngineLoop.Reset called from inside a frame");
        SceneBuild.Reset();
        SceneManager.Reset();
        BehaviourRegistry.Reset();
        RoutineScheduler.Reset();
        TweenEngine.Reset();
        Physics.Reset();
        Camera.Reset();
        MeshRenderer.Reset();
        LineRenderer.Reset();
        ParticleEmitter.Reset();
        Animator.Reset();
        Lighting.Reset();
        ShaderGlobals.Reset();
        DebugConsole.Reset();
        DestroyQueue.Reset();
        MainThread.Reset();
        MainThread.Claim();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Application.Reset();
        PollInput = null;
        Render = null;
        foreach (var handler in _resetHandlers.ToArray()) handler();
    }

    /// <summary>Registers state that <see cref="Reset"/> must also clear (engine areas outside the core).</summary>
    public static void AddResetHandler(Action handler)
    {
        if (!_resetHandlers.Contains(handler)) _resetHandlers.Add(handler);
    }

    private static void RunFrame(float realDelta)
    {
        InInputStage = true;
        Invoke(PollInput);
        InInputStage = false;
        Input.BeginFrame();
        Time.BeginFrame(realDelta);
        SceneManager.RunPendingLoads();
        BehaviourRegistry.RunStarts();
        RunFixedSteps();
        BehaviourRegistry.RunStarts();
        BehaviourRegistry.RunUpdate();
        RoutineScheduler.RunFrameStage();
        MainThread.Pump();
        TweenEngine.Update();
        Animator.UpdateAll(Time.deltaTime);
        ParticleEmitter.UpdateAll(Time.deltaTime);
        BehaviourRegistry.RunLateUpdate();
        RoutineScheduler.RunEndOfFrameStage();
        Invoke(Render);
        DestroyQueue.Flush();
        BehaviourRegistry.Compact();
    }

    private static void RunFixedSteps()
    {
        double step = Time.fixedDeltaTime;
        while (Time.fixedTimeValue + step <= Time.frameTime + 1e-6)
        {
            Time.fixedTimeValue += step;
            Time.inFixedStep = true;
            BehaviourRegistry.RunFixedUpdate();
            Physics.Simulate(Time.fixedDeltaTime);
            Time.inFixedStep = false;
        }
    }

    private static void Invoke(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
