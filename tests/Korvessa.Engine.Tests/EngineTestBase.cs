using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

/// <summary>Every engine test starts from a clean engine.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase() => EngineLoop.Reset();

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int count = 1) => EngineLoop.StepFrames(count);
}
