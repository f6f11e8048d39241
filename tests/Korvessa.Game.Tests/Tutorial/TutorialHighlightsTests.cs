/*
 * Checks which cells of the ally front light up to show where soldiers should stand. A test writes
 * a level with PlayTutoLevel, triggers a refresh directly or through play (a spawn, an advance, a
 * load), and compares LitFront with the expected cells. The refresh looks for the lowest hint
 * order among the enemies that can be attacked, then lights the front under their open columns.
 * Cells restricted by a step live in Level.ForcedSlots and are kept apart from that highlight.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The highlighted cells: the enemy auto-highlight, the restricted cells it must leave lit, and who refreshes it.</summary>
public sealed class TutorialHighlightsTests : TutorialHandFixture
{
    // Section 0: the ally front is rows 5 to 8, the enemy front starts at row 9.
    private static readonly Dictionary<string, (Foe[] Foes, (int X, int Z)[] Dead, List<(int, int)> Lit)> _cases = new()
    {
        ["two share the lowest index, a higher one adds nothing"] =
            ([new Foe(2, 12), new Foe(5, 13), new Foe(0, 14, Order: 1)], [], [.. Column(2, 5, 8), .. Column(5, 5, 8)]),
        ["an unbreakable wall on one column's way down"] =
            ([new Foe(2, 12, Width: 2), new Foe(2, 10, Type: "Unbreakable", Order: 9)], [], Column(3, 5, 8)),
        ["dead, unbreakable and pass-through enemies give no index"] =
            ([new Foe(1, 12), new Foe(6, 15, Type: "Unbreakable"), new Foe(0, 16, Type: "PassThrough"), new Foe(4, 12, Order: 1)], [(1, 12)], Column(4, 5, 8)),
        ["a blocked enemy gives no index"] =
            ([new Foe(1, 14), new Foe(1, 12, Order: 5), new Foe(4, 12, Order: 5)], [], [.. Column(1, 5, 8), .. Column(4, 5, 8)]),
    };

    /// <summary>
    /// Hands xUnit just the case names; the test looks up the rest in _cases, so a new entry there
    /// becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> Cases => [.. _cases.Keys];

    // Presses the advance and steps until the front has moved and the button is free again, tapping the chest through.
    private void AdvanceAndWait()
    {
        // The loop gives up after 120 frames without failing, so the caller must check that the
        // section has changed.
        var advance = EngineObject.FindObjectOfType<AdvanceFrontButton>()!;
        var section = Level.CurrentSection;
        advance.OnClick();
        for (var i = 0; i < 120 && (Level.CurrentSection == section || advance.Used); i++)
        {
            EngineLoop.Step(Frame);
            if (Ui.PopUpChest is { IsOpened: true } chest) chest.OnPopUpChestClicked();
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_auto_highlight_lights_the_ally_front_under_the_enemies_to_attack_next(string name)
    {
        var (foes, dead, lit) = _cases[name];
        Begin();
        PlayTutoLevel(1, false, [], foes);
        // Deaths come after the level is built and before the refresh. In the third case, killing
        // (1,12) leaves order 0 to an unbreakable and a pass-through enemy, so order 1 at (4,12)
        // decides and column 4 lights up.
        foreach (var (x, z) in dead) Kill(EnemyAt(x, z));

        Tuto.RefreshAutoHighlightForEnemies();

        Assert.Equal(lit.Order(), LitFront().Order());
    }

    [Fact]
    public void Above_the_hint_level_a_refresh_clears_every_column_and_lights_nothing()
    {
        Begin();
        PlayTutoLevel(1, false, [], new Foe(2, 12));
        Tuto.RefreshAutoHighlightForEnemies();
        // Shows that cells were lit beforehand; without this, the empty front below would prove
        // nothing.
        Assert.NotEmpty(LitFront());

        Game.CurrentProgressionSave!.CurrentLevel = Tuto.HintUntilLevel + 1;
        Tuto.RefreshAutoHighlightForEnemies();

        Assert.Empty(LitFront());
    }

    [Fact]
    public void The_cells_a_step_restricts_stay_lit_through_a_refresh_and_a_column_clear()
    {
        Begin();
        PlayTutoLevel(1, false, [], new Foe(5, 12));
        // Column 3 has no enemy above it, so nothing but this restriction can keep (3,6) lit
        // through the refresh.
        Level.ForcedSlots.Add((3, 6));
        Tuto.HighlightSlots([SlotAt(3, 6), Board.GetSlotAtPosition(9, 6)]);

        Tuto.RefreshAutoHighlightForEnemies();
        Assert.Equal([(3, 6), .. Column(5, 5, 8)], LitFront().Order());

        Tuto.ClearColumnsHighlight();
        Assert.Equal([(3, 6)], LitFront());

        // Only the restricted list's own clearing puts them out.
        Tuto.ClearSlotsHighlight([SlotAt(3, 6)]);
        Assert.Empty(LitFront());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_soldier_spawned_past_the_first_level_refreshes_the_highlight(int level, bool lit)
    {
        Begin();
        PlayTutoLevel(1, false, [], new Foe(2, 12));
        // The level number changes after the level is built, so the soldier spawned next is what
        // causes the refresh under test.
        Game.CurrentProgressionSave!.CurrentLevel = level;

        SoldierOn(0, 2);

        Assert.Equal(lit ? Column(2, 5, 8) : [], LitFront());
    }

    [Fact]
    public void After_an_advance_the_new_front_is_lit_under_the_next_section_enemies()
    {
        Begin();
        // No barricades: one would stand in front of every enemy of its section.
        PlayTutoLevel(2, false, [], new Foe(4, 22, Section: 1));
        StepFor(0.5f);

        AdvanceAndWait();

        Assert.Equal(1, Level.CurrentSection);
        // The front has moved up ten rows, from 5 to 8 to 15 to 18, and the enemy at row 22 stands
        // over column 4.
        Assert.Equal(Column(4, 15, 18), LitFront());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_loaded_with_soldiers_past_the_tutorial_starts_highlighted(bool soldier)
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = 2;
        if (soldier) save.CampaignLevel.CreatePlayerUnit(Settings.MainCampaignDefinition!.SoldierToBuy.Prefab!.Name, 1, 0, 2);
        // The save must be on disk before Begin, which loads it; the highlight then has to come
        // from loading, as no soldier is spawned by the test.
        WriteSave(save);

        Begin();

        Assert.Equal(soldier, LitFront().Count > 0);
    }
}
