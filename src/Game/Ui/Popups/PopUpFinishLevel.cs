namespace Korvessa.Game;

/// <summary>The "Mission Complete!" screen at the end of a level, with tap to continue.</summary>
public class PopUpFinishLevel : PopUp
{
    private PopupCompleteCallback? _callback;

    public void Open(string mainTextDescription, PopupCompleteCallback callback)
    {
        _callback = callback;
        sceneObject.SetActive(true);
    }

    public override void Close()
    {
        var callback = _callback;
        _callback = null;
        base.Close();
        callback?.Invoke(true);
    }
}
