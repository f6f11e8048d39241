using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The game scene started on a fresh save, with the interface built as the program builds it.</summary>
public abstract class UiSceneFixture : GameSceneFixture
{
    protected UIController Ui => UIController.Instance!;

    protected LevelSave Level => Controller.CurrentLevelSave!;

    /// <summary>Starts the game and runs one more frame, so every widget has started.</summary>
    protected UIController StartUi()
    {
        StartGame();
        EngineLoop.Step(Frame);
        return Ui;
    }

    protected static void Click(Button? button)
    {
        Assert.NotNull(button);
        button.onClick.Invoke();
    }

    /// <summary>The message popups under the popup root, still alive.</summary>
    protected PopUpInfo[] Messages() =>
        Ui.PopUpRoot!.GetComponentsInChildren<PopUpInfo>(true).Where(p => EngineObject.Exists(p)).ToArray();
}
