/*
 * Builds the advance-front button and its "clear enemies" hint under one stretched root on the
 * game screen. The AdvanceFrontButton on that root receives the clicks and gets references to both
 * objects and their texts; both start hidden.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class GameUi
{
    private static readonly Vector2 _advanceButtonSize = new(560f, 150f);
    private static readonly Vector2 _advanceHintSize = new(760f, 96f);

    // The advance-front button and its hint; both are placed over the board every frame.
    static partial void BuildAdvance(UIController ui)
    {
        var root = UiBuild.Stretched("AdvanceFront", ui.GameScreen!);
        // Sits on the root, which stays active here, so hiding the button or the hint does not
        // switch the widget off too.
        var widget = root.AddComponent<AdvanceFrontButton>();

        var button = UiBuild.Button("AdvanceFrontButton", root.transform, AdvanceFrontButton.AdvanceText, 54f, ButtonColor.Orange, widget.OnClick);
        var buttonRect = UiBuild.Rect(button.sceneObject);
        // With both anchors on one point, sizeDelta is the button's whole size.
        buttonRect.anchorMin = buttonRect.anchorMax = new Vector2(0.5f, 0.5f);
        buttonRect.sizeDelta = _advanceButtonSize;
        button.Shine = true;
        widget.ButtonBG = button.sceneObject;
        widget.ButtonText = button.Text1;
        button.sceneObject.SetActive(false);

        var hint = UiBuild.Anchored("AdvanceHint", root.transform, new Vector2(0.5f, 0.5f), _advanceHintSize, Vector2.Zero);
        UiBuild.AddImage(hint, "RoundedRect", UiPalette.Pill, sliced: true);
        widget._notClearedText = UiBuild.StretchedLabel("Text", hint.transform, AdvanceFrontButton.ClearEnemiesText, 40f, Color.white);
        widget.NotClearedRoot = hint;
        hint.SetActive(false);
    }
}
