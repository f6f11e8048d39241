using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Builds the game screen's interface in scene 1: the canvas, the UI controller and its widgets.
/// The feedback and HUD works add their widgets through their own partial steps.
/// </summary>
public static partial class GameUi
{
    public static UIController Build()
    {
        var root = new SceneObject("UI");
        var ui = root.AddComponent<UIController>();
        BuildFeedback(ui, root.transform);
        BuildHud(ui, root.transform);
        return ui;
    }

    // The currency header, fly sprites, overlays and floating texts.
    static partial void BuildFeedback(UIController ui, Transform root);

    // The troop shop, the headquarters income widget and the rewarded-loot popup.
    static partial void BuildHud(UIController ui, Transform root);
}
