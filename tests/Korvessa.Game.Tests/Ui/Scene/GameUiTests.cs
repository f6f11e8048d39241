/*
 * Checks the UI scene as it stands once built, before any level is ready. The tests read the Ui
 * object supplied by the base fixture and never click, open or step anything, so what they assert
 * must come from building the scene alone. One test covers the layout and visibility of the roots,
 * the other the canvas scaler, sprites and small buttons.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class GameUiTests : BareUiFixture
{
    [Fact]
    public void The_screen_is_built_with_every_root_in_its_drawing_place()
    {
        var screenRoot = Ui.GameScreenRoot!;
        // This is the complete child list in sibling order, so an added, missing or moved root
        // fails here. The index checks below tie the Ui fields to those places, e.g. HUDRoot to 3.
        string[] order = ["BackScreenRoot", "TopGradient", "Markers", "HUDRoot", "GameScreen", "PoppingTextsRoot", "PopUpRoot", "SpritesRoot"];
        Assert.Equal(order, Enumerable.Range(0, screenRoot.childCount).Select(i => screenRoot.GetChild(i).sceneObject.name));
        Assert.Same(Ui.HUDRoot, screenRoot.GetChild(3));
        Assert.Same(Ui.GameScreen, screenRoot.GetChild(4));
        Assert.Same(Ui.BackScreenRoot, screenRoot.GetChild(0));
        Assert.Same(Ui.PoppingTextsRoot, screenRoot.GetChild(5));
        Assert.Same(Ui.PopUpRoot!.transform, screenRoot.GetChild(6));
        Assert.Same(Ui.SpritesRoot, screenRoot.GetChild(7));
        Assert.False(Ui.PoolParkingRoot!.sceneObject.activeInHierarchy);
        Assert.Same(Ui.SafeArea!.transform, screenRoot.parent);

        // Until a level is ready only the popups can show.
        Assert.False(Ui.GameScreen!.sceneObject.activeSelf);
        Assert.False(Ui.HUDRoot!.sceneObject.activeSelf);
        Assert.True(Ui.PopUpRoot.activeInHierarchy);
    }

    [Fact]
    public void The_canvas_scales_from_the_portrait_reference_and_the_schemes_and_icons_are_set()
    {
        var scaler = Ui.GetComponent<CanvasScaler>()!;
        Assert.Same(scaler, Ui._canvasScaler);
        Assert.Equal(GameUi.ReferenceResolution, scaler.referenceResolution);
        Assert.Equal(4, Ui.CardColorSchemes.Length);
        Assert.Equal("ButtonOrange", Ui.ButtonOrangeSettings.BGsprite!.Name);
        Assert.Equal("SoftCurrencyIcon", Ui.SoftCurrencyIcon!.Name);
        Assert.NotNull(Ui.ThreatIndicator);
        Assert.NotNull(Ui.EnemyLockedPicto);
        // Passing true takes in inactive buttons as well, so the check does not depend on which of
        // them are shown.
        Assert.Equal([Ui._cardListButton!, Ui._shopButton!, Ui._wheelButton!, Ui._eventButton!],
            Ui.SmallButtonsRoot!.GetComponentsInChildren<SmolButton>(true));
        Assert.Same(Ui._cardListButton!.transform, Ui.CardListTransform);
    }
}
