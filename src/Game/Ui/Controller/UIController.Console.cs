/*
 * Debug console commands that switch parts of the interface on and off while the game runs. The
 * screen, overlay root and floating-text commands flip the active state of scene objects, so the
 * scene itself holds their state. The soldier and enemy commands flip static switches on the
 * overlay classes through one shared helper, which then initialises the overlays in use again.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    /// <summary>
    /// HUDRoot's place among GameScreenRoot's children, put back by ToggleUI after the move.
    /// </summary>
    private const int HudSiblingIndex = 3;

    [ConsoleCommand(Description = "Show a test message popup")]
    public void ShowTestMessage() => ShowMessage("Test message", "Bonjour bonjour", "Yes");

    [ConsoleCommand(Description = "Hide or show the screen's interface, keeping the unit overlays")]
    public void ToggleUI()
    {
        if (SafeArea is null || HUDRoot is null) return;
        var shown = SafeArea.sceneObject.activeSelf;
        // Moved out before SafeArea is switched off, because an inactive ancestor would hide the
        // unit overlays too.
        if (shown) HUDRoot.SetParent(transform, false);
        else if (GameScreenRoot is not null)
        {
            HUDRoot.SetParent(GameScreenRoot, false);
            HUDRoot.SetSiblingIndex(HudSiblingIndex);
        }

        SafeArea.sceneObject.SetActive(!shown);
    }

    [ConsoleCommand(Description = "Hide or show the unit overlays")]
    public void ToggleHUD()
    {
        if (HUDRoot is not null) HUDRoot.sceneObject.SetActive(!HUDRoot.sceneObject.activeSelf);
        if (BattleField.Current is { CurrentLevel.Van: { } van } board)
        {
            // Runs on hiding as well as showing, even without a HUDRoot; the casts drop any
            // fraction, so 2.7 gives slot 2.
            var start = board.GetVanStartingPos(false);
            van.AttachToSlots((int)start.X, (int)start.Z);
        }
    }

    [ConsoleCommand(Description = "Hide or show the floating texts")]
    public void TogglePoppingTexts()
    {
        // Hiding lasts until InitFeedback next runs, as that switches this root on again.
        if (PoppingTextsRoot is not null) PoppingTextsRoot.sceneObject.SetActive(!PoppingTextsRoot.sceneObject.activeSelf);
    }

    [ConsoleCommand(Description = "Grant chests without their opening popup, or not")]
    public void ToggleSkipChestsOpening()
    {
        // Read by OpenChestPopup at each call, so a chest popup already open is unaffected.
        SkipChestsOpening = !SkipChestsOpening;
        Log.Info("Chests opening skip is now " + (SkipChestsOpening ? "<color=green>ON</color>" : "<color=red>OFF</color>"));
    }

    [ConsoleCommand(Description = "Show or hide the soldiers' small level")]
    public void ToggleAllyLevel() => FlipOverlaySwitch(ref AllyHUD.UA_ShowLevel);

    [ConsoleCommand(Description = "Show or hide the soldiers' health bars")]
    public void ToggleyAllHealthBar() => FlipOverlaySwitch(ref AllyHUD.UA_ShowHealthBar);

    [ConsoleCommand(Description = "Show or hide the soldiers' big level")]
    public void ToggleAllyBigLevel() => FlipOverlaySwitch(ref AllyHUD.UA_ShowBigLevel);

    [ConsoleCommand(Description = "Show or hide the enemies' small level")]
    public void ToggleEnemyLevel() => FlipOverlaySwitch(ref EnemyHUD.UA_ShowLevel);

    [ConsoleCommand(Description = "Show or hide the enemies' health bars")]
    public void ToggleEnemyHealthBar() => FlipOverlaySwitch(ref EnemyHUD.UA_ShowHealthBar);

    [ConsoleCommand(Description = "Show or hide the enemies' time-to-kill countdown")]
    public void ToggleEnemyTimer() => FlipOverlaySwitch(ref EnemyHUD.UA_ShowTimer);

    [ConsoleCommand(Description = "Show or hide the enemies' big level")]
    public void ToggleEnemyBigLevel() => FlipOverlaySwitch(ref EnemyHUD.UA_ShowBigLevel);

    private void FlipOverlaySwitch(ref bool displaySwitch)
    {
        // Flipped by reference before the refresh, so that overlays initialised again see the new
        // value.
        displaySwitch = !displaySwitch;
        RefreshOverlayDisplays();
    }

    // Filled by the feedback work: every overlay in use is initialised again with the switches as they now are.
    partial void RefreshOverlayDisplays();
}
