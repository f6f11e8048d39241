/*
 * Checks the overlays that float over soldiers and power-ups: their level text, life bar, healing
 * progress and return to the pool. Soldiers are set up with SoldierRecord before Play, then
 * fetched by cell with SoldierAt. Frames and Seconds advance the game, which is when the bar shows
 * or hides. The switch for the big level is static, so one assignment concerns every overlay, but
 * those already on screen take it up only when refreshed or initialised again.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class AllyHUDTests : FeedbackFixture
{
    // Overlays.json: the bar stays 2 s after a hit, then only while life is under half.
    private const float StayAfterHit = 2f;

    [Fact]
    public void A_soldier_on_the_board_holds_an_overlay_with_its_level_and_gives_it_back_when_destroyed()
    {
        SoldierRecord(1, 7, level: 4);
        Play(1, At(3, 12, Dummy()));
        var soldier = SoldierAt(1, 7);
        var hud = soldier.HUD!;
        Assert.Same(soldier, hud.Target);
        Assert.Equal("4", hud.LevelTMP!.text);
        // Counted while the soldier still holds its overlay, so giving it back must add exactly
        // one.
        var idle = Ui.AllyHUDPool!.Stack.Count;

        soldier.Destroy();
        // The link is cut on both sides; otherwise a pooled overlay would still point at a
        // destroyed soldier.
        Assert.Null(soldier.HUD);
        Assert.Null(hud.Target);
        Assert.Equal(idle + 1, Ui.AllyHUDPool.Stack.Count);
    }

    [Fact]
    public void A_hit_shows_the_bar_for_its_time_then_only_while_life_is_under_the_threshold()
    {
        SoldierRecord(1, 7);
        Play(1, At(3, 12, Dummy()));
        var soldier = SoldierAt(1, 7);
        Frames(1);
        var hud = soldier.HUD!;
        Assert.False(hud.HealthBarRoot!.activeSelf);

        soldier.DealDamage(soldier.GetHP() * 0.3);
        Frames(1);
        Assert.True(hud.HealthBarRoot.activeSelf);
        // The bar is checked on either side of its 2 s: at about 1.9 s it must still show, and 0.2
        // s later it must be gone.
        Seconds(StayAfterHit - 0.1f);
        Assert.True(hud.HealthBarRoot.activeSelf);
        Seconds(0.2f);
        Assert.False(hud.HealthBarRoot.activeSelf, "at 70 % life the bar hides once its time is up");

        // GetHP gives the full life, not what is left: two hits of 0.3 leave 0.4, where a share of
        // the remainder would leave 0.49.
        soldier.DealDamage(soldier.GetHP() * 0.3);
        // Waits out the time after the hit, so only the low life can keep the bar up.
        Seconds(StayAfterHit + 0.1f);
        Assert.True(hud.HealthBarRoot.activeSelf, "at 40 % life the bar stays");
        Assert.Equal(hud.BaseHealthBarColor, hud.HealthBar2!.color);
        Assert.Equal(0.4f, hud.HealthBar2.fillAmount, 3);
    }

    [Fact]
    public void A_wounded_soldier_shows_its_healing_progress_in_the_healing_colour()
    {
        SoldierRecord(1, 7);
        Play(1, At(3, 12, Dummy()));
        var soldier = SoldierAt(1, 7);
        // Damage of five times the full life leaves the soldier wounded, still on the board and
        // still holding its overlay.
        soldier.DealDamage(soldier.GetHP() * 5);
        Assert.True(soldier.IsWounded());
        Seconds(1.5f);
        var hud = soldier.HUD!;
        Assert.True(hud.HealthBarRoot!.activeSelf);
        Assert.Equal(hud.HealingHealthBarColor, hud.HealthBar2!.color);
        var progress = soldier.Save!.HealReceived / soldier.GetHealCoolDown();
        // After 1.5 s about half of the healing is done. The range leaves room for whole frames;
        // the strips are then compared with the exact share.
        Assert.InRange(progress, 0.45f, 0.55f);
        Assert.Equal(progress, hud.HealthBar2.fillAmount, 3);
        Assert.Equal(progress, hud.HealthBar1!.fillAmount, 3);
    }

    [Theory]
    // behind occupied, front occupied, z: the big level stands up only over a free cell with a unit behind.
    [InlineData(true, false, 6, true)]
    [InlineData(true, true, 6, false)]
    [InlineData(false, false, 6, false)]
    [InlineData(false, true, 6, false)]
    public void The_big_level_stands_up_when_a_unit_is_behind_and_the_cell_in_front_is_free(bool behind, bool front, int z, bool up)
    {
        SoldierRecord(6, z);
        if (behind) SoldierRecord(6, z - 1);
        if (front) SoldierRecord(6, z + 1);
        Play(1, At(3, 12, Dummy()));
        var soldier = SoldierAt(6, z);
        // Confirms that the setup filled the cells as the row says, so a row cannot pass merely
        // because a unit is missing.
        Assert.Equal(behind, Board.GetSlotAtPosition(6, z - 1)!.Item is not null);
        Assert.Equal(front, Board.GetSlotAtPosition(6, z + 1)!.Item is not null);
        var values = OverlaySettings.Load().Ally;
        // The height is chosen by a static method from the soldier's neighbours, so no overlay has
        // to be shown for this check.
        Assert.Equal(up ? values.UA_BigTextYPosUp : values.UA_BigTextYPosDown,
            AllyHUD.BigLevelHeight(soldier, values.UA_BigTextYPosDown, values.UA_BigTextYPosUp));
    }

    [Fact]
    public void Switching_the_big_level_on_shows_it_on_every_soldier_overlay_at_its_height()
    {
        SoldierRecord(6, 6);
        SoldierRecord(6, 5);
        Play(1, At(3, 12, Dummy()));
        AllyHUD.UA_ShowBigLevel = true;
        // The overlays exist already, so they have to be told to read the switch again.
        Ui.RefreshOverlays();
        var front = SoldierAt(6, 6).HUD!;
        Assert.True(front.UA_LevelTMP!.sceneObject.activeInHierarchy);
        Assert.False(front.LevelBarRoot!.activeSelf);
        // The soldier at z 6 has one behind it and a free cell ahead, so its level stands up; the
        // one at z 5 has a unit ahead, so its level stays down.
        Assert.Equal(front.UA_BigTextYPosUp, front.UA_LevelTMP.rectTransform.anchoredPosition.Y);
        Assert.Equal(front.UA_BigTextYPosDown, SoldierAt(6, 5).HUD!.UA_LevelTMP!.rectTransform.anchoredPosition.Y);
    }

    [Fact]
    public void A_power_up_overlay_shows_its_level_follows_its_item_and_uses_the_soldier_switches()
    {
        SoldierRecord(6, 6);
        Play(1, At(3, 12, Dummy()));
        var item = SoldierAt(6, 6);
        var hud = Ui.RequireHUDForPowerUp()!;
        // The overlay follows a soldier here, but its level is passed as text, so "3" does not
        // come from that soldier.
        hud.Init(item, "3");
        Assert.Equal("3", hud.LevelText!.text);
        Assert.True(hud.LevelText.transform.parent!.sceneObject.activeSelf);
        Frames(1);
        var screen = Camera.WorldToScreenPoint(item.transform.position);
        Assert.Equal(screen.X, hud.transform.position.X, 1);

        AllyHUD.UA_ShowBigLevel = true;
        // A second Init makes the overlay read the switch: the small level's parent goes off and
        // the big level comes on.
        hud.Init(item, "3");
        Assert.False(hud.LevelText.transform.parent!.sceneObject.activeSelf);
        Assert.True(hud.UA_LevelTMP!.sceneObject.activeInHierarchy);
        var idle = Ui.PowerUpHUDPool!.Stack.Count;
        Ui.RemoveHUDForPowerUp(hud);
        Assert.Equal(idle + 1, Ui.PowerUpHUDPool.Stack.Count);
    }
}
