namespace Korvessa.Game;

/// <summary>After time away: how long the player was offline and the soft currency earned, paid on close.</summary>
public class PopUpWelcomeBack : PopUp
{
    private HugeNumber _gain;

    public void Open(float elapsedSeconds, HugeNumber gain)
    {
        _gain = gain;
        GameController.Instance?.HoldGain(gain);
        sceneObject.SetActive(true);
    }

    public override void Close()
    {
        base.Close();
        GameController.Instance?.PayHeldGain(_gain, _gain);
        _gain = HugeNumber.Zero;
    }
}
