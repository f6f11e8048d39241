/*
 * Plays a board where three soldiers stand in the walker's column and samples its position through
 * the walk, so that the path, the final slot and the save record are held together.
 */
using System.Numerics;

namespace Korvessa.Game.Tests;

/// <summary>Walking soldiers take their paths from the search: round the others, a step a tenth of a second.</summary>
public sealed class AStarWalkTests : BattleFixture
{
    [Fact]
    public void A_walking_soldier_goes_round_the_soldiers_in_its_column_and_ends_on_its_cell()
    {
        SoldierRecord(3, 5);
        foreach (var z in new[] { 6, 7, 8 }) SoldierRecord(3, z);
        Play(2);
        var walker = SoldierAt(3, 5);
        var blocked = new[] { 6, 7, 8 }.Select(z => SoldierAt(3, z).transform.position).ToList();
        var seen = new List<Vector3>();

        walker.WalkToSlot(Board.GetSlotAtPosition(3, 10)!, true);
        // Twelve half steps make six step durations; sampling between the cells as well as on them
        // also catches a walker that slides through a taken cell.
        for (var i = 0; i < 12; i++)
        {
            Frame(PlayerUnit.StepDuration / 2f);
            seen.Add(walker.transform.position);
        }

        Assert.DoesNotContain(seen, p => blocked.Any(b => Vector3.Distance(p, b) < 0.5f));
        Assert.Contains(seen, p => MathF.Abs(p.X - 3f) > 0.5f);
        Assert.Equal(new Vector3(3, 0, 10), walker.transform.position);
        Assert.Same(walker, Board.GetSlotAtPosition(3, 10)!.Item);
        Assert.Equal((3, 10), (walker.Save!.X, walker.Save.Z));
    }
}
