namespace Korvessa.Game;

/// <summary>The haptics switch and the version line.</summary>
public sealed class PopUpSettings : PopUp
{
    public void Open() => sceneObject.SetActive(true);
}
