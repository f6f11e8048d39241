namespace Korvessa.Game;

/// <summary>After a mission, reveals the cards the next level unlocks, one card per tap.</summary>
public class PopUpUnlocks : PopUp
{
    private Action? _onCloseCallback;

    public void Open(int missionIdx, List<CardDefinition> unlockedCards, Action onCloseCallback)
    {
        _onCloseCallback = onCloseCallback;
        sceneObject.SetActive(true);
    }

    public override void Close()
    {
        var callback = _onCloseCallback;
        _onCloseCallback = null;
        base.Close();
        callback?.Invoke();
    }
}
