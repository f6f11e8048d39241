/*
 * Runs the debug console commands that UIController registers and checks what they switch.
 * Commands go by name through DebugConsole.Run, and the tests read the result from the scene or
 * from static switches. The commands live as long as the controller and must disappear with it.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UIControllerConsoleTests : UiSceneFixture
{
    [Fact]
    public void Toggling_the_interface_keeps_the_unit_overlays_and_puts_them_back_in_their_place()
    {
        StartUi();
        var hud = Ui.HUDRoot!;
        var index = hud.GetSiblingIndex();

        Assert.True(DebugConsole.Run("ToggleUI").Success);
        Assert.False(Ui.SafeArea!.sceneObject.activeSelf);
        // The overlays are moved directly under the controller, so they stay active while the safe
        // area is off.
        Assert.Same(Ui.transform, hud.parent);
        Assert.True(hud.sceneObject.activeInHierarchy);

        DebugConsole.Run("ToggleUI");
        Assert.True(Ui.SafeArea.sceneObject.activeSelf);
        Assert.Same(Ui.GameScreenRoot, hud.parent);
        // The position among the siblings has to be restored along with the parent, since
        // appending the overlays at the end would change their order.
        Assert.Equal(3, hud.GetSiblingIndex());
        Assert.Equal(3, index);
    }

    [Fact]
    public void Toggling_the_overlays_and_the_floating_texts_flips_their_roots()
    {
        StartUi();
        DebugConsole.Run("ToggleHUD");
        Assert.False(Ui.HUDRoot!.sceneObject.activeSelf);
        DebugConsole.Run("TogglePoppingTexts");
        Assert.False(Ui.PoppingTextsRoot!.sceneObject.activeSelf);
        DebugConsole.Run("ToggleHUD");
        DebugConsole.Run("TogglePoppingTexts");
        Assert.True(Ui.HUDRoot.sceneObject.activeSelf);
        Assert.True(Ui.PoppingTextsRoot.sceneObject.activeSelf);
    }

    [Fact]
    public void The_overlay_display_commands_flip_their_switches()
    {
        StartUi();
        // Names must match the registered commands letter for letter. The values are functions, so
        // each switch is read afresh before and after its command.
        var switches = new (string Command, Func<bool> Value)[]
        {
            ("ToggleAllyLevel", () => AllyHUD.UA_ShowLevel),
            ("ToggleyAllHealthBar", () => AllyHUD.UA_ShowHealthBar),
            ("ToggleAllyBigLevel", () => AllyHUD.UA_ShowBigLevel),
            ("ToggleEnemyLevel", () => EnemyHUD.UA_ShowLevel),
            ("ToggleEnemyHealthBar", () => EnemyHUD.UA_ShowHealthBar),
            ("ToggleEnemyTimer", () => EnemyHUD.UA_ShowTimer),
            ("ToggleEnemyBigLevel", () => EnemyHUD.UA_ShowBigLevel),
        };
        foreach (var (command, value) in switches)
        {
            var before = value();
            Assert.True(DebugConsole.Run(command).Success, command);
            Assert.NotEqual(before, value());
            // Run a second time to prove that it toggles, and to put the static switch back for
            // later tests.
            DebugConsole.Run(command);
            Assert.Equal(before, value());
        }
    }

    [Fact]
    public void The_commands_go_with_the_controller()
    {
        StartUi();
        Assert.True(DebugConsole.Exists("ShowTestMessage"));
        EngineObject.DestroyImmediate(Ui.sceneObject);
        Assert.False(DebugConsole.Exists("ShowTestMessage"));
        // This hook is static and outlives the scene, so the controller must clear it or it would
        // keep pointing to a destroyed object.
        Assert.Null(AdManager.ShowMessage);
    }
}
