/*
 * Checks which pose a soldier takes and where its rifle points, with and without an enemy to aim
 * at. Some time has to pass after Play before the pose is read. The direction comes from the rig
 * itself, not just from the name of the animation.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UnitPosesTests : BattleFixture
{
    /// <summary>
    /// Turns the arms' local +z axis into world space; the result has length 1, so a component near
    /// 1 means pointing along that axis.
    /// </summary>
    private static Vector3 Barrel(PlayerUnit soldier) =>
        Vector3.Transform(Vector3.UnitZ, soldier.VisualRoot!.GetComponent<UnitRig>()!.Get(RigPart.Arms)!.rotation);

    [Fact]
    public void A_soldier_without_targets_turns_to_the_player_and_carries_its_rifle_raised_not_pointed_at_the_camera()
    {
        SoldierRecord(3, 7);
        Play(1);
        Seconds(1f);
        var soldier = SoldierAt(3, 7);
        Assert.Equal(UnitPoses.Covered, soldier.CurrentAnimation);
        Assert.True(soldier.IsPlayerFacing);

        var barrel = Barrel(soldier);
        Assert.True(barrel.Y > 0.5f, $"the barrel points along {barrel}");
    }

    [Fact]
    public void A_soldier_with_a_target_faces_the_enemy_and_aims_level_up_its_column()
    {
        SoldierRecord(3, 7);
        // The huge hit points keep the target alive, so the soldier is still shooting when it is
        // checked.
        Play(1, At(3, 12, Kind(hp: 1e9, dps: 0)));
        Seconds(0.5f);
        var soldier = SoldierAt(3, 7);
        Assert.Equal(UnitPoses.Shoot, soldier.CurrentAnimation);

        var barrel = Barrel(soldier);
        Assert.True(barrel.Z > 0.9f, $"the barrel points along {barrel}");
    }
}
