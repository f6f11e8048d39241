/*
 * Plays small hand-placed levels, drags a held soldier or grenade over them and checks which
 * enemies the game marks and which one a grenade would explode on. Most tests begin the game,
 * place the enemies, put the item on a cell and then run Down, Hold and Up, reading
 * HighlightedEnemies and EnemyToExplode between those steps. The enemies must stand before the
 * drag starts, because the marks are worked out from the board while the item is held. The range
 * check is tested on its own, with a bare enemy and an offset.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class HighlightTests : BoardFixture
{
    // Column 1: a pass-through, then an unarmed enemy. Column 3: a cover, an armed enemy behind it, another.
    // Column 5: an unbreakable block ahead of an enemy.
    private void PlayColumns() => PlayLevel(
        (1, 10, "PassThrough", 0), (1, 11, "Breakable", 0),
        (3, 10, "Breakablecover", 0), (3, 12, "Breakable", 1), (3, 14, "Breakable", 0),
        (5, 10, "Unbreakable", 0), (5, 12, "Breakable", 0));

    /// <summary>
    /// An empty cell gives null, and an item that is not an enemy fails the cast. Tests that need
    /// an enemy after an explosion fetch it beforehand, while it still stands on its cell.
    /// </summary>
    private EnemyUnit EnemyAt(int x, int z) => (EnemyUnit)SlotAt(x, z).Item!;

    [Fact]
    public void A_held_soldier_marks_the_first_enemy_of_its_column_skipping_pass_through_and_stopped_by_unbreakable()
    {
        Begin();
        PlayColumns();
        var soldier = SoldierOn(0, 3);
        Down(0, 3);

        // The walk up column 1 passes row 10, where the pass-through stands, and stops at the
        // enemy in row 11.
        Hold(1f, 6f);
        Assert.Equal([EnemyAt(1, 11)], Game.HighlightedEnemies);
        Assert.False(soldier.IsPlayerFacing); // aiming at it

        // Behind a cover the walk goes on to the armed enemy (its threat is shown) but marks only the cover.
        Hold(3f, 6f);
        Assert.Equal([EnemyAt(3, 10)], Game.HighlightedEnemies);

        // The block in row 10 ends the walk before the enemy in row 12, so there is nothing to aim
        // at and the soldier turns back to the player.
        Hold(5f, 6f);
        Assert.Empty(Game.HighlightedEnemies);
        Assert.True(soldier.IsPlayerFacing);

        // Back behind the ally front: nothing is marked.
        Hold(3f, 6f);
        // Proves that marks are back before the finger retreats; otherwise the empty list below
        // could be left over from column 5.
        Assert.NotEmpty(Game.HighlightedEnemies);
        Hold(3f, 3f);
        Assert.Empty(Game.HighlightedEnemies);
        Up(3f, 3f);
    }

    [Fact]
    public void A_held_grenade_marks_the_first_enemy_of_every_column_before_an_unbreakable_one()
    {
        Begin();
        PlayColumns();
        GrenadeOn(0, 3);
        Down(0, 3);
        Hold(0f, 5f);

        // The finger is over column 0, which has no enemy, so the marks come from the whole board.
        // Column 5 adds none because its block in row 10 comes before the enemy in row 12.
        Assert.Equal([EnemyAt(1, 11), EnemyAt(3, 10)], Game.HighlightedEnemies);
        Up(0f, 5f);
        Assert.Empty(Game.HighlightedEnemies);
    }

    [Fact]
    public void A_grenade_aims_at_the_closest_marked_enemy_in_reach_and_at_none_out_of_reach()
    {
        Begin();
        PlayColumns();
        var grenade = GrenadeOn(0, 3);
        Down(0, 3);

        // The cover in row 10 is 2 rows away from here, and from (1, 8) the enemy in row 11 is 3
        // rows away. From (6, 6) the nearest marked enemy is 3 columns and 4 rows off, which is
        // out of reach.
        Hold(3f, 8f);
        Assert.Same(EnemyAt(3, 10), Game.EnemyToExplode);
        Hold(1f, 8f);
        Assert.Same(EnemyAt(1, 11), Game.EnemyToExplode);
        Hold(6f, 6f);
        Assert.Null(Game.EnemyToExplode);

        // Out of reach it is dropped like any item.
        Up(6f, 6f);
        Assert.Same(grenade, SlotAt(6, 6).Item);
    }

    [Fact]
    public void A_grenade_released_over_an_enemy_in_reach_explodes_on_it_and_leaves_no_mark_record_or_preview_behind()
    {
        Begin();
        PlayColumns();
        var grenade = GrenadeOn(0, 3);
        var target = EnemyAt(3, 12);
        var cover = EnemyAt(3, 10);
        Down(0, 3);
        Hold(3f, 11f, 8);
        Assert.Same(cover, Game.EnemyToExplode);
        Assert.NotNull(cover.TargetPreviewArrow);

        Up(3f, 11f);
        // One frame lets the destruction finish; a destroyed object then converts to false.
        EngineLoop.Step(Frame);

        Assert.False(grenade);
        Assert.Empty(Level.PowerUps);
        Assert.Empty(Game.PowerUps);
        Assert.Empty(Game.HighlightedEnemies);
        Assert.Null(Game.EnemyToExplode);
        // Either outcome proves the hit, so the test does not depend on how much health the cover
        // has. The armed enemy two rows behind it must stay unhurt.
        Assert.True(cover.IsDead() || cover.Save!.DamageTaken >= 1200);
        Assert.Equal(0, target.Save!.DamageTaken);
        Assert.True(!cover || cover.TargetPreviewArrow is null);
        Assert.Null(Game.SelectedUnit);
    }

    [Fact]
    public void A_grenade_whose_aimed_enemy_died_before_the_release_is_not_spent_on_the_body()
    {
        Begin();
        PlayColumns();
        var grenade = GrenadeOn(0, 3);
        Down(0, 3);
        Hold(1f, 8f, 8);
        var aimed = Game.EnemyToExplode!;
        Assert.Same(EnemyAt(1, 11), aimed);

        // Kills the enemy between aiming and release, while the grenade is still held over it.
        aimed.DealDamage(1e9, true, false);
        Assert.True(aimed.IsDead());
        Up(1f, 8f);
        EngineLoop.Step(Frame);

        Assert.True(grenade);
        Assert.Single(Level.PowerUps);
        // Looks the cell up from the saved position, so record and board must agree wherever the
        // grenade came to rest.
        Assert.Same(grenade, Board.GetSlotAtPosition(grenade.Save!.X, grenade.Save.Z)!.Item);
    }

    /// <summary>
    /// The cases bracket each limit from both sides. Width 1 gives 0.5 + 1 = 1.5, so 1.4 is in and
    /// 1.6 is out; width 2 gives 2, so 1.9 is in. Three rows away, the column band for width 2 ends
    /// between 1.4 and 1.6.
    /// </summary>
    [Theory]
    [InlineData(1, 1.4f, 0f, true)]   // closer than half its width plus one
    [InlineData(1, 1.6f, 0f, false)]
    [InlineData(1, 0.9f, 3.4f, true)] // within its column band and 3.5 rows
    [InlineData(1, 1.0f, 3.4f, false)]
    [InlineData(1, 0f, 3.6f, false)]
    [InlineData(2, 1.9f, 0f, true)]
    [InlineData(2, 1.4f, -3f, true)]
    [InlineData(2, 1.6f, -3f, false)]
    public void The_grenade_reaches_an_enemy_by_its_width(int width, float dx, float dz, bool inRange)
    {
        Begin();
        var enemy = new SceneObject("Enemy").AddComponent<EnemyUnit>();
        enemy.GridSizeX = width;
        Assert.Equal(inRange, GameController.InGrenadeRange(enemy, new Vector3(dx, 0f, dz)));
    }

    [Fact]
    public void During_the_tutorial_with_forced_cells_a_drag_off_the_grid_marks_nothing_and_does_not_fail()
    {
        Tutorial = TutoSteps.Of(null); // no tutorial yet: the test names its end event itself
        Begin();
        PlayLevel((0, 12, "Breakable", 0));
        TutorialManager.Instance!.EndTutoEvent = "EndOfTutorial";
        Level.ForcedSlots = [(3, 6)];
        SoldierOn(0, 3);
        Down(0, 3);
        // At x = -0.8 the finger is left of column 0, so no cell is hovered even though a forced
        // cell is set.
        Hold(-0.8f, 6f);
        Assert.Null(Game.CurrentHoveringSlot);

        // An enemy's death asks for the highlighting again whatever the finger is over.
        using var log = Log.Capture();
        Game.HighlightEnemiesToAttack();
        Assert.Empty(Game.HighlightedEnemies);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        Up(-0.8f, 6f);
    }
}
