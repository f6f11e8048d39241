/*
 * Builds a board from a seed, plays it, and runs ReferenceSimulator and BattleSimulator on it in
 * turn. Both write to the same units, so Records turns the first result into text before the
 * second run overwrites it. The simulated time and those lines must then be equal.
 */
namespace Korvessa.Game.Tests;

/// <summary>On random boards the fast simulator gives, to the bit, what the plain one gives.</summary>
public sealed class SimulatorAgainstReferenceTests : BattleFixture
{
    private static readonly float[] _intervals = [0.5f, 0.7f, 1f, 1.2f, 2.5f];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_random_board_is_predicted_exactly_as_the_plain_simulator_predicts_it(int seed)
    {
        var random = new Random(seed);
        Soldier.NominalHP = 8;
        var taken = new HashSet<(int, int)>();
        var enemies = new List<string>();
        for (var n = 0; n < 24; n++)
        {
            var wide = random.Next(5) == 0;
            int x = random.Next(wide ? 6 : 7), z = random.Next(9, 19);
            // A wide enemy whose second cell is taken is dropped, but its first cell stays
            // reserved. Columns stop at 5 for wide ones, so x + 1 is at most 6.
            if (!taken.Add((x, z)) || (wide && !taken.Add((x + 1, z)))) continue;
            var roll = random.Next(10);
            // A wide enemy that rolls 3 or 4 fails the guard and falls through to the ordinary
            // shooter.
            var kind = roll switch
            {
                0 => Kind("Unbreakable", dps: 0, look: "Rock", sizeX: wide ? 2 : 1),
                1 => Kind("PassThrough", dps: 0, look: "Rock", sizeX: wide ? 2 : 1),
                2 => Kind("Breakablecover", hp: random.Next(5, 60), dps: 0, sizeX: wide ? 2 : 1),
                3 or 4 when !wide => Kind(hp: random.Next(1, 10), dps: 0, extra: $",\"Explosive\":{{\"ExplosionRadius\":{1 + random.Next(2)},\"Damages\":{random.Next(5, 40)}}}"),
                _ => Kind(hp: random.Next(3, 400), dps: random.Next(4) * 2.5, interval: _intervals[random.Next(_intervals.Length)], sizeX: wide ? 2 : 1),
            };
            enemies.Add(At(x, z, kind, name: roll is 3 or 4 && !wide ? "Explosive" + n : "", sizeX: wide ? 2 : 1));
        }

        // Soldiers stand in rows 3 to 8 and enemies in 9 to 18, so a soldier can lose its place
        // only to another soldier.
        for (var n = 0; n < 10; n++)
        {
            int x = random.Next(7), z = random.Next(3, 9);
            if (taken.Add((x, z))) SoldierRecord(x, z, 1 + random.Next(8));
        }

        Play(Template(1, enemies));
        var reference = new ReferenceSimulator(Board);
        var simulator = new BattleSimulator(Board);
        // The cases are a long run extrapolated to 900 s, a preview, and a short run without
        // extrapolation. Both simulators are reused, so state left over from one run would show in
        // the next.
        foreach (var (maxTime, extrapolate, preview) in new[] { (300f, 900f, false), (40f, 40f, true), (7.5f, 0f, false) })
        {
            reference.Simulate(maxTime, extrapolate, preview);
            var expected = Records();
            simulator.Simulate(maxTime, extrapolate, false, preview);

            Assert.Equal(reference.SimulationTime, simulator.SimulationTime);
            Assert.Equal(expected, Records());
        }
    }

    private List<string> Records()
    {
        var lines = new List<string>();
        foreach (var slot in Board.Slots)
        {
            switch (slot.Item)
            {
                // A wide enemy fills several slots and is listed only at the cell its save names.
                // The R format keeps enough digits to tell any two different values apart.
                case EnemyUnit e when e && ReferenceEquals(Board.GetSlotAtPosition(e.Save!.X, e.Save.Z), slot):
                    lines.Add($"enemy {e.Save.X},{e.Save.Z}: {e.SimulatedSave.DamageTaken:R} {e.SimulatedSave.AttackTime:R} {e.SimulatedSave.FireIndex} dies {e.EstimatedDeathTime:R}");
                    break;
                case PlayerUnit s when s:
                    lines.Add($"soldier {s.Save!.X},{s.Save.Z}: {s.SimulatedSave.DamageTaken:R} {s.SimulatedSave.AttackTime:R} {s.SimulatedSave.HealReceived:R}");
                    break;
            }
        }

        return lines;
    }
}
