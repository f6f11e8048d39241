/*
 * Checks how the interface and the camera adapt to the screen's shape, and whether the pointer
 * counts as being over the interface.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UIControllerDeviceTests : UiSceneFixture
{
    [Theory]
    [InlineData(1080, 2400, 0f, 2400f / 1080f / (16f / 9f))] // taller than 16:9: fit the width, widen the view
    [InlineData(1200, 1600, 1f, 1f)] // wider: fit the height
    [InlineData(1080, 1920, 0.5f, 1f)] // exactly 16:9: the designer's match value stays
    [InlineData(540, 960, 0.5f, 1f)]
    public void The_view_is_fitted_to_the_screen_against_16_by_9(int width, int height, float match, float fovMultiplier)
    {
        StartUi();
        Screen.SetSize(width, height);
        var rig = CameraRig.Instance!;
        // Starts from known values: a match of 0.5 shows whether CheckDevice left the setting
        // alone, and a multiplier of 1 clears any earlier fit.
        rig.SetFOVMultiplier(1f);
        Ui._canvasScaler!.matchWidthOrHeight = 0.5f;
        Ui.nominalFOV = 30f;

        Ui.CheckDevice();

        Assert.Equal(match, Ui._canvasScaler.matchWidthOrHeight);
        Assert.Equal(30f, rig.FieldOfView);
        // Only the camera gets the widened view, while the rig keeps its base of 30. A 1080 by
        // 2400 screen gives 2.222 / 1.778 = 1.25, so the camera ends at 37.5.
        Assert.Equal(30f * fovMultiplier, rig.Camera!.fieldOfView, 3);
    }

    [Fact]
    public void The_pointer_over_a_footer_button_is_over_the_interface_and_over_the_board_it_is_not()
    {
        StartUi();
        var rect = UIObjects.RectTransformOf(Ui._shopButton!.sceneObject);
        // Brings the layout up to date before the button's place on screen is read.
        Canvas.ForceUpdateCanvases();
        var centre = RectTransformUtility.ScreenRect(rect).center;
        Input.SetPointer(centre, false);
        EngineLoop.Step(Frame);
        Assert.True(UIController.IsPointerOverUIObject());

        Input.SetPointer(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f), false);
        EngineLoop.Step(Frame);
        Assert.False(UIController.IsPointerOverUIObject());

        Ui.ShowTestMessage(); // a message covers the board
        Assert.True(UIController.IsPointerOverUIObject());
    }
}
