/*
 * Writes a level of several sections as JSON, liberates a drop zone in each of the first two, and
 * advances to the third. The zones left behind must still be linked to their buttons and pay out
 * when collected.
 */
using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>Drop zones of several sections through the advances.</summary>
public sealed class DropZoneAdvanceTests : AdvanceFixture
{
    private void PlayZonedSections(int sections, params (float X, float Z)[] zones)
    {
        var enemies = new List<string>();
        for (var s = 0; s < sections; s++)
        {
            // Only the last section ends in a door; the earlier ones get a barricade that the
            // advance can pass.
            var look = s == sections - 1 ? "Door" : "Barricade";
            enemies.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{"Definition":{"Look":"{{look}}","IsBarricade":true,"GridSizeX":7,"NominalHP":{{BarricadeHP}},"NominalDPS":0,"LootDelay":2},"Position":[3,{{BarricadeRow(s)}}],"SectionIndex":{{s}}}"""));
        }

        var json = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $$"""{"SectionCount":{{sections}},"ChestID":"wooden_chest","FrictionEvolution":{"Keys":[{"Time":0,"Value":1}]},"DropZones":["""));
        // The invariant culture matters here: under one with decimal commas, 1.5 would be written
        // 1,5 and read as two array elements.
        json.Append(string.Join(",", zones.Select(z => string.Create(CultureInfo.InvariantCulture,
            $$"""{"Position":[{{z.X}},{{z.Z}}],"CardToAutomate":"Cards/Main/WolfPack","CardLevelRequiredToAutomate":3}"""))));
        json.Append("],\"Enemies\":[").Append(string.Join(",", enemies)).Append("]}");
        var template = DesignerData.Parse<LevelPrefab>(json.ToString(), "Levels/DropZoneAdvanceTest");
        DropZoneFixture.BindWithWrittenCards(Board, Level, template);
        EngineLoop.Step(Frame);
    }

    [Fact]
    public void Zones_of_passed_sections_keep_their_widgets_and_pay_their_crates_through_the_advances()
    {
        Begin();
        PlayZonedSections(3, (1.5f, 5.5f), (4.5f, 15.5f));
        var zones = Board.CurrentLevel!.DropZones;
        // Called directly, so no chest has to be opened first.
        foreach (var zone in zones) zone.OnLiberate();
        EngineLoop.Step(Frame);
        for (var s = 0; s < 2; s++)
        {
            ClearSection();
            AdvanceAndWait(8f);
        }

        Assert.Equal(2, Board.CurrentSection);
        foreach (var zone in zones)
        {
            Assert.True(zone.DropZoneButton!.IsLinked);
            Assert.Same(zone, zone.DropZoneButton.Target);
            // Setting the elapsed time to a full interval makes a crate due without waiting. The
            // balance is read again for each zone, so one payout cannot pass for another's.
            zone.Save!.ElapsedTime = zone.GainInterval;
            var start = Level.SoftCurrencyBalance;
            zone.Collect();
            Assert.True(Level.SoftCurrencyBalance > start, $"zone {zone.IndexInLevel} paid its crate");
        }
    }
}
