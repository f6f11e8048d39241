/*
 * Checks the overlays of enemies: the countdown to a predicted death, the life bar, the position
 * on screen and the pool they come from. Most tests place dummies with Play, step a few frames so
 * that they get their overlays, then hit them or set a death time. Fill amounts change at once on
 * a hit, while showing the bar and writing the countdown wait for the next frame. The pooling
 * tests borrow and return overlays directly.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class EnemyHUDTests : FeedbackFixture
{
    /// <summary>
    /// Counts are rounded up: 61 s is 1.02 min and reads 2, 5000 s is 1.39 h and reads 2, 200000 s
    /// is 2.31 days and reads 3. Rounding up also keeps 0.2 s from reading 0.
    /// </summary>
    [Theory]
    [InlineData(30, "30<size=25>s</size>")]
    [InlineData(1, "1<size=25>s</size>")]
    [InlineData(0.2, "1<size=25>s</size>")]
    [InlineData(90, "2<size=25>min</size>")]
    [InlineData(61, "2<size=25>min</size>")]
    [InlineData(5000, "2<size=25>h</size>")]
    [InlineData(200000, "3<size=25>D</size>")]
    [InlineData(172800, "2<size=25>D</size>")]
    // Exactly one unit is written in the next smaller one, never as "0s".
    [InlineData(60, "60<size=25>s</size>")]
    [InlineData(3600, "60<size=25>min</size>")]
    [InlineData(86400, "24<size=25>h</size>")]
    public void The_countdown_writes_the_largest_unit_counted_more_than_once(double seconds, string expected) =>
        Assert.Equal(expected, EnemyHUD.FormatTime(seconds));

    [Fact]
    public void An_enemy_at_full_life_shows_no_bar_and_its_first_hit_shows_one_whose_trailing_strip_catches_up_in_0_2_seconds()
    {
        Play(1, At(3, 12, Dummy()));
        Frames(2);
        var enemy = EnemyAt(3, 12);
        var hud = enemy.HUD!;
        Assert.False(hud.HealthBarRoot!.activeSelf);

        // 40 damage leaves 0.6 of the life, so a default dummy has 100.
        enemy.DealDamage(40, false, false);
        Assert.Same(hud, enemy.HUD);
        Assert.Same(enemy, hud.LinkedEnemy);
        Assert.Equal(0.6f, hud.HealthBar2!.fillAmount, 3);
        // No frame has run since the hit: the front strip has already dropped, while the trailing
        // one still shows the old life.
        Assert.Equal(1f, hud.HealthBar1!.fillAmount, 3);
        Frames(1);
        Assert.True(hud.HealthBarRoot.activeSelf);
        // A little over the 0.2 s the trailing strip needs, so it must have met the front one.
        Seconds(0.25f);
        Assert.Equal(0.6f, hud.HealthBar1.fillAmount, 3);
        Assert.Equal(FillMethod.Vertical, hud.HealthBar2.fillMethod);
        Assert.Equal(new System.Numerics.Vector2(16f, 50f), UIObjects.RectTransformOf(hud.HealthBarRoot).sizeDelta);
        Assert.Equal("1", hud.LevelTMP!.text);
    }

    [Fact]
    public void A_barricade_bar_runs_across_at_100_by_18()
    {
        Play(1, At(2, 12, Dummy(barricade: true)));
        Frames(2);
        var barricade = EnemyAt(2, 12);
        barricade.DealDamage(10, false, false);
        var hud = barricade.HUD!;
        // The fill runs along the long side of the bar: across for a barricade, upwards for other
        // enemies, whose bar is 16 by 50.
        Assert.Equal(FillMethod.Horizontal, hud.HealthBar2!.fillMethod);
        Assert.Equal(new System.Numerics.Vector2(100f, 18f), UIObjects.RectTransformOf(hud.HealthBarRoot!).sizeDelta);
    }

    [Fact]
    public void A_predicted_death_in_45_seconds_counts_down_restarts_on_a_new_prediction_and_never_shows_less_than_1_second()
    {
        SoldierRecord(3, 7);
        // The huge life keeps the enemy from dying during the more than 70 s this test steps
        // through.
        Play(1, At(3, 12, Dummy(hp: 1e9)));
        Frames(2);
        var enemy = EnemyAt(3, 12);
        enemy.DealDamage(1, true, false);
        var hud = enemy.HUD!;
        // Without a predicted death the text stays empty.
        Assert.Equal("", hud.TimerTMP!.text);

        enemy.EstimatedDeathTime = 45f;
        Frames(1);
        Assert.Equal("45<size=25>s</size>", hud.TimerTMP.text);
        Assert.True(hud.TimerRoot!.sceneObject.activeSelf, "a targeted, unblocked enemy shows its countdown");
        Seconds(10f);
        Assert.Equal("35<size=25>s</size>", hud.TimerTMP.text);

        // The same number as before must still count as a new prediction and restart the
        // countdown, so comparing values alone would not be enough to notice it.
        enemy.EstimatedDeathTime = 45f;
        Frames(1);
        Assert.Equal("45<size=25>s</size>", hud.TimerTMP.text);
        // Runs 15 s past the predicted death; the text must hold at 1 rather than reach 0 or go
        // negative.
        Seconds(60f);
        Assert.Equal("1<size=25>s</size>", hud.TimerTMP.text);
    }

    [Fact]
    public void The_countdown_text_is_written_once_a_second_not_every_frame()
    {
        Play(1, At(3, 12, Dummy(hp: 1e9)));
        Frames(2);
        var enemy = EnemyAt(3, 12);
        enemy.DealDamage(1, true, false);
        enemy.EstimatedDeathTime = 100f;
        Frames(1);
        var text = enemy.HUD!.TimerTMP!.text;
        // 20 frames at 60 a second last a third of a second, too short for the next write.
        EngineLoop.StepFrames(20, 1f / 60f);
        // Compares the string object, not its characters: writing the text again, even with equal
        // content, would normally create a new string and fail here.
        Assert.Same(text, enemy.HUD.TimerTMP.text);
    }

    [Fact]
    public void A_dead_enemy_gives_its_overlay_back_unlinked_and_the_next_enemy_gets_the_same_widget()
    {
        Play(1, At(3, 12, Dummy(hp: 10)), At(4, 12, Dummy(hp: 10)));
        Frames(2);
        var first = EnemyAt(3, 12);
        first.DealDamage(1, false, false);
        var hud = first.HUD!;
        // Counted while the first enemy still holds its overlay, so its death must add exactly
        // one.
        var idle = Ui.EnemyHUDPool!.Stack.Count;

        first.DealDamage(100, true, false);
        Assert.Null(first.HUD);
        Assert.Null(hud.LinkedEnemy);
        Assert.False(hud.sceneObject.activeSelf);
        // An idle overlay is moved out of the HUD and switched off; taking it again must undo
        // both, as checked below.
        Assert.Same(Ui.PoolParkingRoot, hud.transform.parent);
        Assert.Equal(idle + 1, Ui.EnemyHUDPool.Stack.Count);

        var next = Ui.RequireHUDForEnemy()!;
        // The pool hands out the overlay returned last, so the next request gets this very widget.
        Assert.Same(hud, next);
        Assert.Same(Ui.HUDRoot, hud.transform.parent);
        Assert.True(hud.sceneObject.activeSelf);
    }

    [Fact]
    public void An_overlay_given_back_twice_goes_into_its_pool_once()
    {
        var hud = Ui.RequireHUDForEnemy()!;
        var idle = Ui.EnemyHUDPool!.Stack.Count;
        Ui.RemoveHUDFromEnemy(hud);
        // If the second return were stored too, two enemies could later be handed the same widget.
        Ui.RemoveHUDFromEnemy(hud);
        Assert.Equal(idle + 1, Ui.EnemyHUDPool.Stack.Count);
    }

    [Fact]
    public void The_41st_enemy_overlay_is_made_with_the_pool_warning()
    {
        using var logs = Log.Capture();
        // None of these is given back, so all 40 stay in use and the next request finds the pool
        // empty. It must still return an overlay, with a warning in the log.
        for (var i = 0; i < 40; i++) Ui.RequireHUDForEnemy();
        Assert.DoesNotContain("Pool EnemyHUD overflowed", logs.Messages);
        Assert.NotNull(Ui.RequireHUDForEnemy());
        Assert.Contains("Pool EnemyHUD overflowed", logs.Messages);
    }

    [Fact]
    public void The_overlay_follows_its_enemy_on_screen_and_sits_lower_while_the_bar_shows()
    {
        Play(1, At(3, 12, Dummy()));
        Frames(2);
        var enemy = EnemyAt(3, 12);
        enemy.DealDamage(1, true, false);
        Frames(2);
        var hud = enemy.HUD!;
        // The left root is placed by a point half a unit to the left of the enemy's centre.
        var left = Camera.WorldToScreenPoint(enemy.transform.position - System.Numerics.Vector3.UnitX * 0.5f);
        var scale = Ui.GameScreen!.GetComponentInParent<Canvas>()!.scaleFactor;
        Assert.Equal(left.X, hud.LeftRoot!.position.X, 1);
        // Offsets are in canvas units while positions here are in screen pixels, so the 20 is
        // multiplied by the canvas scale.
        Assert.Equal(left.Y - 20f * scale, hud.LeftRoot.position.Y, 1);
        var centre = Camera.WorldToScreenPoint(enemy.transform.position);
        Assert.Equal(centre.Y + enemy.TimerAnchorY * scale, hud.TimerRoot!.position.Y, 1);
    }

    [Theory]
    [InlineData(2, 90f)]
    [InlineData(3, 130f)]
    public void The_big_level_of_a_wide_enemy_hangs_from_the_top_middle_at_its_width(int sizeX, float x)
    {
        Play(1, At(1, 12, Dummy(sizeX: sizeX), sizeX: sizeX));
        // Set before Init, which applies the switch to the overlay.
        EnemyHUD.UA_ShowBigLevel = true;
        var hud = Ui.RequireHUDForEnemy()!;
        hud.Init(EnemyAt(1, 12));
        var big = hud.UA_LevelTMP!.rectTransform;
        Assert.True(big.sceneObject.activeInHierarchy);
        Assert.False(hud.LevelRoot!.activeSelf);
        // Equal anchors pin the text to one point, the top middle, so its X below is a plain
        // offset from there: 90 for a width of two cells, 130 for three.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), big.anchorMin);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), big.anchorMax);
        Assert.Equal(x, big.anchoredPosition.X);
    }
}
