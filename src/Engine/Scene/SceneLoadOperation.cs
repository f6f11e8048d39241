using System.Runtime.CompilerServices;

namespace Korvessa.Engine;

/// <summary>
/// A scene load that waits until the frame it was asked in has run to its end: asked inside a frame (after input),
/// it runs at the start of the next one; asked between frames or while input is read, one whole frame runs first.
/// Yield it in a routine or await it.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(int buildIndex, LoadSceneMode mode, int loadAtFrame)
    {
        BuildIndex = buildIndex;
        Mode = mode;
        LoadAtFrame = loadAtFrame;
    }

    internal int BuildIndex { get; }
    internal LoadSceneMode Mode { get; }

    /// <summary>The frame at whose start the load runs.</summary>
    internal int LoadAtFrame { get; }

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    /// <summary>The loaded scene once done.</summary>
    public Scene? scene { get; private set; }

    public event Action<SceneLoadOperation>? completed;

    public override bool keepWaiting => !isDone;

    public Task<Scene> Task => _completion.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete(Scene loaded)
    {
        scene = loaded;
        isDone = true;
        EventInvoker.Each(completed, this);

        _completion.TrySetResult(loaded);
    }

    internal void Fail(Exception error) => _completion.TrySetException(error);
}
