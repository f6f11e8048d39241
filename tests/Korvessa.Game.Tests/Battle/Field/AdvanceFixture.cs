using System.Globalization;
using System.Numerics;
using System.Text;
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

/// <summary>
/// The running game on a level written in the test: every section ends on a seven-cell barricade (a
/// door on the last one) at its enemy front's first row, and may hold armed riflemen.
/// </summary>
public abstract class AdvanceFixture : BoardFixture
{
    public const double BarricadeHP = 10;

    // The flows are checked here through what the chests pay; the chest screen itself is tapped through in its own tests
    // and in the level-end test that plays every screen.
    protected AdvanceFixture() => UIController.SkipChestsOpening = true;

    protected AdvanceFrontButton Button => EngineObject.FindObjectOfType<AdvanceFrontButton>()!;

    protected static int BarricadeRow(int section) => section * BattleField.ENEMY_FRONT_SIZE + 9;

    /// <summary>Replaces the board's level: <paramref name="sections"/> sections, riflemen as (x, z, section).</summary>
    protected void PlaySections(int sections, params (int X, int Z, int Section)[] riflemen) => PlaySections(sections, true, riflemen);

    protected void PlaySections(int sections, bool withBarricades, params (int X, int Z, int Section)[] riflemen) =>
        PlaySections(sections, withBarricades, false, null, riflemen);

    /// <summary>
    /// As above; <paramref name="keepRecords"/> binds the enemies to the records the level save holds (a restart),
    /// and <paramref name="built"/> runs on the built level before its first frame.
    /// </summary>
    protected void PlaySections(int sections, bool withBarricades, bool keepRecords, Action? built, params (int X, int Z, int Section)[] riflemen)
    {
        var enemies = new List<string>();
        for (var s = 0; s < sections && withBarricades; s++)
        {
            var look = s == sections - 1 ? "Door" : "Barricade";
            enemies.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{"Definition":{"Look":"{{look}}","IsBarricade":true,"GridSizeX":7,"NominalHP":{{BarricadeHP}},"NominalDPS":0,"LootDelay":2},"Position":[3,{{BarricadeRow(s)}}],"SectionIndex":{{s}}}"""));
        }

        foreach (var (x, z, s) in riflemen)
        {
            enemies.Add(string.Create(CultureInfo.InvariantCulture,
                $$$"""{"Definition":{"Look":"Rifleman","NominalHP":30,"NominalDPS":0.001,"NominalFireInterval":1,"Weapon":{"Bullet":{"Name":"TestEnemyRifle","Velocity":20},"MuzzleTimers":[[0.5]]}},"Position":[{{{x}}},{{{z}}}],"SectionIndex":{{{s}}}}"""));
        }

        var json = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $$"""{"SectionCount":{{sections}},"ChestID":"wooden_chest","FrictionEvolution":{"Keys":[{"Time":0,"Value":1}]},"DropZones":[],"Enemies":["""));
        json.Append(string.Join(",", enemies)).Append("]}");
        var template = DesignerData.Parse<LevelPrefab>(json.ToString(), "Levels/AdvanceTest");
        if (!keepRecords) Level.EnemyUnits.Clear();
        if (Board.CurrentLevel) EngineObject.DestroyImmediate(Board.CurrentLevel!.sceneObject);
        Board.CurrentLevel = template.Instantiate(Board.transform);
        Board.InitLevel();
        built?.Invoke();
        EngineLoop.Step(Frame);
    }

    protected EnemyUnit Barricade(int section) => (EnemyUnit)SlotAt(0, BarricadeRow(section)).Item!;

    protected void BreakBarricade(int section) => Barricade(section).DealDamage(Barricade(section).GetHP(), false, false);

    /// <summary>Kills what the section holds, as the console's section clearing does, and lets the frame show it.</summary>
    protected void ClearSection()
    {
        Board.ClearSection();
        EngineLoop.Step(Frame);
    }

    protected Loot ChestOn(int x, int z)
    {
        Game.DropLootAt(new RewardDefinition(RewardType.Chest, 1, "wooden_chest"), Loot.BoxType.None, x, z, Vector3.Zero);
        return (Loot)SlotAt(x, z).Item!;
    }

    protected Loot CoinOn(int x, int z, int amount)
    {
        Game.DropLootAt(new RewardDefinition(RewardType.SoftCurrency, amount), Loot.BoxType.None, x, z, Vector3.Zero);
        return (Loot)SlotAt(x, z).Item!;
    }

    protected Loot BoxOn(int x, int z, int amount)
    {
        Game.DropLootFromVanToSlot(new RewardDefinition(RewardType.SoftCurrency, amount), Loot.BoxType.Classic, SlotAt(x, z), false);
        EngineLoop.StepSeconds(1f);
        return (Loot)SlotAt(x, z).Item!;
    }

    /// <summary>Presses the button and steps until its advance has called back (or the time is up), tapping the screens it opens.</summary>
    protected void AdvanceAndWait(float seconds = 6f)
    {
        Button.OnClick();
        StepTappingScreens(seconds);
    }

    /// <summary>Steps the game as a player who taps each level-end screen as soon as it takes a tap.</summary>
    protected static void StepTappingScreens(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            EngineLoop.Step(Frame);
            TapOpenScreens();
        }
    }

    /// <summary>Waits for the "Mission Complete!" screen to take its tap, and taps it.</summary>
    protected static void TapFinishLevel()
    {
        var popup = UIController.Instance!.PopUpFinishLevel!;
        Assert.True(popup.IsOpened, "the level-end screen is open");
        EngineLoop.StepSeconds(popup.DelayBeforeTap + Frame);
        popup.TapButton!.onClick.Invoke();
    }

    private static void TapOpenScreens()
    {
        if (UIController.Instance is not { } ui) return;
        if (ui.PopUpFinishLevel is { IsOpened: true, TapButton: { } tap } && tap.IsInteractable()) tap.onClick.Invoke();
        if (ui.PopUpUnlocks is { IsOpened: true, CanClick: true } unlocks) unlocks.OnPopUpClicked();
        if (ui.PopUpChest is { IsOpened: true } chest) chest.OnPopUpChestClicked();
    }

    protected string SavedFile() => File.ReadAllText(SavePath);
}
