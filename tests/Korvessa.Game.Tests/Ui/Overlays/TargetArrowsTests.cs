/*
 * Checks two aiming aids: the arrow over an enemy that previews a hit, and the line on the ground
 * from a dragged soldier to its target. The enemy holds its preview arrow in TargetPreviewArrow
 * from PreviewDamages or Highlight until UnHighlight returns it to the pool, so tests fetch it
 * from the enemy in between. The ground arrow is one shared instance, driven by Show and Hide.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TargetArrowsTests : FeedbackFixture
{
    [Fact]
    public void A_grenade_that_kills_shows_the_skull_0_45_seconds_into_the_preview_and_hiding_it_keeps_the_yellow_flash()
    {
        Play(1, At(3, 12, Dummy(hp: 100)));
        var enemy = EnemyAt(3, 12);
        enemy.Save!.DamageTaken = 25;
        enemy.PreviewDamages(500);
        var arrow = enemy.TargetPreviewArrow!;
        Assert.True(arrow.InPreview);
        // With 25 of 100 hit points already lost, both bars start at 75 / 100 = 0.75, not at full.
        Assert.Equal(0.75f, arrow.RedBar!.fillAmount, 3);
        Assert.Equal(0.75f, arrow.YellowBar!.fillAmount, 3);
        Seconds(0.4f);
        // No skull at 0.4 s and a skull at 0.5 s bracket the 0.45 s moment.
        Assert.False(arrow.SkullRoot!.activeSelf);
        Seconds(0.1f);
        Assert.True(arrow.SkullRoot.activeSelf);
        Assert.Equal(0f, arrow.RedBar.fillAmount);

        enemy.ClearPreviewDamages();
        Assert.False(arrow.InPreview);
        // Clearing ends the preview at once, but the flash runs on; only after it are the life bar
        // hidden and the arrow red again.
        Assert.True(arrow.FlashRunning);
        Seconds(0.25f);
        Assert.False(arrow.PreviewLife!.activeSelf);
        Assert.Equal(TargetPreviewArrow.ArrowRed, arrow.ArrowImage!.color);
    }

    [Fact]
    public void A_grenade_that_does_not_kill_brings_the_bar_down_without_a_skull_and_a_second_preview_call_changes_nothing()
    {
        Play(1, At(3, 12, Dummy(hp: 100)));
        var enemy = EnemyAt(3, 12);
        enemy.PreviewDamages(40);
        Seconds(0.3f);
        enemy.PreviewDamages(90);
        Seconds(0.5f);
        var arrow = enemy.TargetPreviewArrow!;
        // The first call decides: (100 - 40) / 100 = 0.6. Had the call with 90 counted, the bar
        // would be heading for 0.1.
        Assert.Equal(0.6f, arrow.RedBar!.fillAmount, 3);
        Assert.False(arrow.SkullRoot!.activeSelf);
    }

    [Fact]
    public void The_preview_arrow_hangs_two_units_over_its_enemy_and_goes_back_to_its_pool_on_unhighlight()
    {
        Play(1, At(3, 12, Dummy()));
        var enemy = EnemyAt(3, 12);
        enemy.Highlight(true);
        var arrow = enemy.TargetPreviewArrow!;
        Frames(1);
        var screen = Camera.WorldToScreenPoint(enemy.transform.position + Vector3.UnitY * 2f);
        Assert.Equal(screen.X, arrow.transform.position.X, 1);
        Assert.Equal(screen.Y, arrow.transform.position.Y, 1);
        Assert.False(arrow.PreviewLife!.activeSelf);

        // Counted while the enemy still holds the arrow, hence one more after the return.
        var idle = Ui.TargetPreviewPool!.Stack.Count;
        enemy.UnHighlight();
        Assert.Null(enemy.TargetPreviewArrow);
        Assert.False(arrow.sceneObject.activeSelf);
        Assert.Equal(idle + 1, Ui.TargetPreviewPool.Stack.Count);
    }

    [Fact]
    public void The_ground_arrow_runs_from_the_dragged_soldiers_row_to_the_cell_before_the_target_and_follows_the_row()
    {
        var arrow = TargetArrow.Instance!;
        var soldier = new SceneObject("Dragged").transform;
        soldier.position = new Vector3(2.3f, 0f, 4f);
        arrow.Show(soldier, new Vector3(3f, 0f, 12f));
        // The target at z 12 gives an end at z 11, one cell short, raised by 0.2. The line takes
        // its x from the target's column, 3, and not from the soldier's 2.3. Point 0 lies at the
        // target end and point 1 at the soldier's, 4 + 0.2 = 4.2.
        Assert.Equal(new Vector3(3f, 0.2f, 11f), arrow.EndPos);
        Assert.Equal(new Vector3(3f, 0.2f, 11.2f), arrow.Line!.GetPosition(0));
        Assert.Equal(new Vector3(3f, 0.2f, 4.2f), arrow.Line.GetPosition(1));
        Assert.Equal(new Vector3(3f, 0.2f, 11f), arrow.ArrowTip!.position);
        Assert.True(arrow.ArrowTip.sceneObject.activeSelf);

        soldier.position = new Vector3(2.3f, 0f, 6f);
        Seconds(0.5f);
        // Only the soldier moved, without a new Show: the near end follows to 6 + 0.2 = 6.2 as
        // frames pass.
        Assert.Equal(6.2f, arrow.Line.GetPosition(1).Z, 4);
        Assert.Equal(Time.time * arrow.ScrollingSpeed, arrow.TextureOffset.X, 3);

        arrow.Hide();
        Assert.Equal(0, arrow.Line.positionCount);
        Assert.False(arrow.ArrowTip.sceneObject.activeSelf);
        Assert.Null(arrow.Target);
    }
}
