using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// The game on a one-section level written here with Wolf drop zones (interval 15 s, 30 a payout at level 1
/// for a card of common rarity), an enemy on any cell the test names, and the chest opening skipped.
/// </summary>
public abstract class DropZoneFixture : BoardFixture, IDisposable
{
    public const float WolfInterval = 15f;
    public const double WolfGain = 30;

    protected DropZone Zone => Board.CurrentLevel!.DropZones[0];

    protected PopUpChestPresentation Presentation => UIController.Instance!.PopUpChestPresentation!;

    /// <summary>Zones by centre (the first at (1.5, 11.5) unless named), each needing its card at level 3.</summary>
    protected void PlayZones(IEnumerable<(int X, int Z)> enemies, params (float X, float Z)[] zones)
    {
        if (zones.Length == 0) zones = [(1.5f, 11.5f)];
        var json = new StringBuilder("{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"DropZones\":[");
        json.Append(string.Join(",", zones.Select(z => string.Create(CultureInfo.InvariantCulture,
            $$"""{"Position":[{{z.X}},{{z.Z}}],"CardToAutomate":"Cards/Main/WolfPack","CardLevelRequiredToAutomate":3}"""))));
        json.Append("],\"Enemies\":[");
        json.Append(string.Join(",", enemies.Select(e => string.Create(CultureInfo.InvariantCulture,
            $$"""{"Name":"","Definition":{"Look":"Rifleman","NominalHP":30,"NominalDPS":0,"NominalFireInterval":1},"Position":[{{e.X}},{{e.Z}}],"SectionIndex":0}"""))));
        json.Append("]}");
        var template = DesignerData.Parse<LevelPrefab>(json.ToString(), "Levels/DropZoneTest");
        BindWithWrittenCards(Board, Level, template);
        EngineLoop.Step(Frame);
    }

    /// <summary>
    /// Puts the template on the board on a fresh level record and binds it without the balancing, so the zones
    /// keep the cards written in the test: the balancing would give them the cards unlocked at this campaign level.
    /// </summary>
    public static void BindWithWrittenCards(BattleField board, LevelSave level, LevelPrefab template)
    {
        if (Balancing.Instance is { } balancing) EngineObject.DestroyImmediate(balancing.sceneObject);
        level.EnemyUnits.Clear();
        level.DropZones.Clear();
        if (board.CurrentLevel) EngineObject.DestroyImmediate(board.CurrentLevel!.sceneObject);
        board.CurrentLevel = template.Instantiate(board.transform);
        board.InitLevel();
    }

    /// <summary>Starts the game on a level with one free zone and liberates it through its chest.</summary>
    protected void BeginLiberated()
    {
        Begin();
        PlayZones([]);
        Liberate(Zone);
    }

    /// <summary>The liberate button, then the chest's claim button (its opening skipped).</summary>
    protected void Liberate(DropZone zone)
    {
        zone.Liberate();
        Assert.True(Presentation.IsOpened);
        UIController.SkipChestsOpening = true;
        Presentation.OnClick();
        UIController.SkipChestsOpening = false;
    }

    protected static void StepFor(float seconds)
    {
        var end = Time.time + seconds;
        while (Time.time < end - 1e-4f) EngineLoop.Step(Math.Min(Frame, end - Time.time));
    }

    protected double Balance => Level.SoftCurrencyBalance.ToLossyDouble();

    /// <summary>One Wolf payout at a zone level, with the Wolf card's modulator (the liberation chest may have given the card).</summary>
    protected double Gain(int level = 1) => Math.Round(WolfGain * level * Controller.GetModulator("Wolf", 1));

    public new void Dispose()
    {
        UIController.SkipChestsOpening = false;
        base.Dispose();
    }
}
