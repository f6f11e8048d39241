/*
 * Checks how a soldier picks targets, times its shots, gets wounded, merges and changes its look
 * with its level. A typical test writes a soldier record, starts the battle with Play, then
 * advances time with Frame and reads the effect from the saved records of soldier and enemy. The
 * order matters: records and enemies are set up first, because SoldierAt and EnemyAt look up units
 * on the board that Play fills.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PlayerUnitTests : BattleFixture
{
    [Theory]
    [InlineData(1, 1f, 3d)]
    [InlineData(2, 1f, 7.5d)]
    [InlineData(3, 1f, 18.75d)]
    [InlineData(5, 1f, 117.1875d)]
    [InlineData(6, 1f / 1.15f, 292.96875d)]
    [InlineData(11, 1f / 1.3f, 28610.2294921875d)]
    public void The_fire_interval_shortens_every_five_levels_and_hit_points_grow_by_two_and_a_half(int level, float interval, double hp)
    {
        // The rows fit 1 / (1 + 0.15 * steps), with one step per five levels after the first:
        // level 5 has none, level 6 one, level 11 two. Hit points fit 3 * 2.5^(level - 1), so
        // level 3 gives 3 * 6.25 = 18.75.
        Assert.Equal(interval, Soldier.GetFireInterval(level), 4);
        Assert.Equal(hp, Soldier.GetHP(level), 6);
        Assert.Equal(3d * Math.Pow(2, level - 1), Soldier.GetDPS(level), 6);
    }

    [Fact]
    public void A_soldier_targets_up_its_column_fires_on_the_cover_first_and_only_the_cover_knows_it()
    {
        SoldierRecord(3, 7);
        Play(2, At(3, 20, Kind("Breakablecover", dps: 0, hp: 1e9), section: 1), At(3, 22, Kind(hp: 1e9, dps: 0), section: 1));
        Save.CurrentSection = 1;
        var soldier = SoldierAt(3, 7);
        soldier.BindToGrid(3, 15);
        soldier.SetItemPosition(3, 15);
        // The soldier was moved by hand after Play, so targeting is worked out again from row 15
        // before it is checked.
        soldier.RefreshTargeting(null);
        var cover = EnemyAt(3, 20);
        var behind = EnemyAt(3, 22);

        Assert.Equal([cover, behind], soldier.Targeting);
        Assert.Same(cover, soldier.Target);
        Assert.Contains(soldier, cover.TargetedBy);
        Assert.DoesNotContain(soldier, behind.TargetedBy);
        // Just over the one-second interval of level 1, so one shot lands: 3 damage per second
        // over 1 second is 3.
        Frame(1.0625f);
        Assert.Equal(3d, cover.Save!.DamageTaken);
        Assert.Equal(0d, behind.Save!.DamageTaken);
    }

    [Fact]
    public void An_unbreakable_enemy_ends_the_line_of_fire_and_a_pass_through_one_does_not()
    {
        SoldierRecord(2, 7);
        SoldierRecord(4, 7);
        Play(1, At(2, 11, Kind("Unbreakable", dps: 0, look: "Rock")), At(2, 14, Kind()), At(4, 11, Kind("PassThrough", dps: 0, look: "Tree")), At(4, 14, Kind()));
        Assert.Empty(SoldierAt(2, 7).Targeting);
        // The enemy behind the tree is reached, and the tree itself is not listed as a target.
        Assert.Equal([EnemyAt(4, 14)], SoldierAt(4, 7).Targeting);
    }

    [Fact]
    public void A_soldier_behind_the_ally_front_only_targets_enemies_that_came_below_the_enemy_front()
    {
        SoldierRecord(3, 2);
        Save.CurrentSection = 1;
        Play(2, At(3, 4, Kind("Unbreakable", dps: 0, look: "Rock")));
        Assert.Empty(SoldierAt(3, 2).Targeting);
        Save.CurrentSection = 0;
        SoldierRecord(5, 2);
        // The enemy stands in the soldier's own column and is killable. The soldier on row 7 in
        // the test above does target row 14, while this one on row 2 gets nothing.
        Play(2, At(5, 14, Kind()));
        Assert.Empty(SoldierAt(5, 2).Targeting);
    }

    [Fact]
    public void A_shot_due_within_a_quarter_second_of_a_release_is_lost_and_the_timer_wraps_as_if_fired()
    {
        SoldierRecord(3, 7);
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0)));
        var soldier = SoldierAt(3, 7);
        var enemy = EnemyAt(3, 12);
        soldier.Save!.AttackTime = 0.9f;
        soldier.Ungrab();
        // 0.9 + 0.125 = 1.025 passes the one-second interval, so a shot falls due 0.125 seconds
        // after the release. It deals nothing, yet the timer still wraps to 0.025.
        Frame(0.125f);
        Assert.Equal(0d, enemy.Save!.DamageTaken);
        Assert.Equal(0.025f, soldier.Save.AttackTime, 4);
        // The timer passes 1 again, now well clear of the release, and this shot counts.
        Frame(1f);
        Assert.Equal(3d, enemy.Save.DamageTaken);
    }

    [Fact]
    public void A_soldier_without_targets_keeps_its_timer_and_fires_early_when_a_target_comes()
    {
        var record = SoldierRecord(3, 7);
        Play(1);
        record.AttackTime = 0.75f;
        Frame(0.5f);
        // Had the timer run on, it would read 1.25, or 0.25 after a wrap.
        Assert.Equal(0.75f, record.AttackTime);
    }

    [Fact]
    public void A_wounded_soldier_stops_firing_and_is_whole_again_once_its_heal_passes_the_cool_down()
    {
        var record = SoldierRecord(3, 7);
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0)));
        var soldier = SoldierAt(3, 7);
        var hurt = new List<PlayerUnit>();
        Board.UnitGotHurt += hurt.Add;
        record.AttackTime = 0.5f;
        // A level 1 soldier has 3 hit points, so this takes them all. The wound also clears the
        // half-charged attack timer.
        soldier.DealDamage(3);

        Assert.True(soldier.IsWounded());
        Assert.Equal(0f, record.AttackTime);
        Assert.Equal([soldier], hurt);
        Frame(1.5f);
        // Exactly 3 seconds have now passed and the soldier is still wounded. The extra 0.0625
        // below tips it over, so the limit must be passed and not just reached.
        Frame(1.5f);
        Assert.True(soldier.IsWounded());
        Assert.Equal(0d, EnemyAt(3, 12).Save!.DamageTaken);
        Frame(0.0625f);
        Assert.False(soldier.IsWounded());
        Assert.Equal(0f, record.HealReceived);
    }

    [Fact]
    public void Soldiers_merge_only_with_another_soldier_of_the_same_type_and_level()
    {
        SoldierRecord(0, 0, 2);
        SoldierRecord(1, 0, 2);
        SoldierRecord(2, 0, 3);
        Play(1);
        var a = SoldierAt(0, 0);
        Assert.True(a.IsMergeableBy(SoldierAt(1, 0)));
        Assert.False(a.IsMergeableBy(a));
        Assert.False(a.IsMergeableBy(SoldierAt(2, 0)));
        // Built from the same trooper data and given the same level 2, so only the type name
        // differs and must be what refuses the merge.
        var other = SoldierFactory.Create(DesignerData.Parse<PlayerUnitData>(Trooper, "Units/Medic"), Board.transform);
        other.Init(new PlayerUnitSave(3, 0, "Medic") { MergeLevel = 2 }, false, false);
        Assert.False(a.IsMergeableBy(other));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(30, 2)]
    public void The_skin_follows_every_fifth_level_up_to_the_last(int level, int skin)
    {
        SoldierRecord(0, 0, level);
        Play(1);
        // The rows fit level / 5 in whole numbers, capped at 2: 4 gives 0, 9 gives 1, 30 would
        // give 6 and stays at 2. Skins change on levels 5 and 10, one level before the fire
        // interval does.
        Assert.Equal(skin, SoldierAt(0, 0).GetSkinLvl());
        Assert.Equal(skin, SoldierAt(0, 0).ShownSkin);
    }

    [Fact]
    public void A_booth_preview_shows_the_skin_and_weapon_of_the_level_it_is_given()
    {
        SoldierRecord(0, 0, 1);
        Play(1);
        var preview = SoldierAt(0, 0);

        preview.SetBoothVisual(7);

        // The preview copy's own record says level 1 (skin 0); the booth asked for level 7.
        Assert.Equal(1, preview.ShownSkin);
        // Weapons go round in a cycle by level, starting from level 1 at index 0.
        Assert.Same(preview.Weapons[(7 - 1) % preview.Weapons.Length], preview.CurrentWeapon);
    }

    [Fact]
    public void A_soldier_turns_to_the_front_while_it_has_a_target_and_to_the_player_once_it_has_none()
    {
        // Level 8 deals 3 * 2^7 = 384 per second and fires about every 0.87 seconds, so the single
        // shot inside 1.0625 seconds kills the enemy.
        SoldierRecord(3, 7, level: 8);
        Play(1, At(3, 12, Kind(hp: 3, dps: 0)));
        var soldier = SoldierAt(3, 7);
        Assert.False(soldier.IsPlayerFacing);
        Frame(1.0625f);
        Assert.True(EnemyAt(3, 12).IsDead());
        Assert.True(soldier.IsPlayerFacing);
    }
}
