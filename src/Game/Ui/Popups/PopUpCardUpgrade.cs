using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The card details popup with its upgrade button and the animated upgrade page.</summary>
public sealed class PopUpCardUpgrade : PopUp
{
    public void Open(CardDefinition card) => sceneObject.SetActive(true);

    public void RefreshTutoStuff()
    {
    }

    public void UpgradeCardWithAnim(CardDefinition card, CardUpgrade upgrade, string placement, Action? onUpgradeCardCloseCallback)
    {
    }

    public SceneObject? UpgradePageRoot => null;
}
