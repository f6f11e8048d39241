namespace Korvessa.Game;

/// <summary>A camera controller the creative camera can ask to put its camera back.</summary>
public interface ICameraTweakable
{
    void ResetCamera();
}
