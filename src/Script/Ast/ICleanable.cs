namespace Tamber.AST;

/// <summary>A node that remembers something during a run and forgets it after the run.</summary>
public interface ICleanable
{
    void Cleanup();
}
