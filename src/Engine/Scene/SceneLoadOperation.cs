using System.Runtime.CompilerServices;

namespace Korvessa.Engine;

/// <summary>A scene load that happens at the start of the next frame. Yield it in a routine or await it.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    private readonly TaskCompletionSource<Scene> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(int buildIndex, LoadSceneMode mode)
    {
        BuildIndex = buildIndex;
        Mode = mode;
    }

    internal int BuildIndex { get; }
    internal LoadSceneMode Mode { get; }

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    /// <summary>The loaded scene once done.</summary>
    public Scene? scene { get; private set; }

    public event Action<SceneLoadOperation>? completed;

    public override bool keepWaiting => !isDone;

    public Task<Scene> Task => completion.Task;

    public TaskAwaiter<Scene> GetAwaiter() => completion.Task.GetAwaiter();

    internal void Complete(Scene loaded)
    {
        scene = loaded;
        isDone = true;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        completion.TrySetResult(loaded);
    }

    internal void Fail(Exception error) => completion.TrySetException(error);
}
