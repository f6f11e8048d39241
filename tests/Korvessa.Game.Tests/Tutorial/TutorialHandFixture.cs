using System.Globalization;
using System.Numerics;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// The running game for the hint hand and the highlights: a level written in the test (riflemen with a hint
/// order, walls, drop zones, a barricade per section), the hand and the tutorial manager at hand.
/// </summary>
public abstract class TutorialHandFixture : BoardFixture, IDisposable
{
    public const double BarricadeHP = 10;

    protected TutorialHandFixture() => UIController.SkipChestsOpening = true;

    protected TutorialManager Tuto => TutorialManager.Instance!;

    protected static UIController Ui => UIController.Instance!;

    protected static TutoHand2D Hand => UIController.Instance!.TutoHand2D!;

    /// <summary>An enemy of the written level: footprint corner, width, type and hint order.</summary>
    protected sealed record Foe(int X, int Z, int Width = 1, string Type = "Breakable", int Order = 0, int Section = 0);

    /// <summary>Replaces the board's level: sections ended by a barricade on their first enemy row (when asked), drop zones by centre, enemies.</summary>
    protected void PlayTutoLevel(int sections, bool barricades, (float X, float Z)[] zones, params Foe[] foes)
    {
        var enemies = new List<string>();
        for (var s = 0; s < sections && barricades; s++)
        {
            enemies.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{"Definition":{"Look":"{{(s == sections - 1 ? "Door" : "Barricade")}}","IsBarricade":true,"GridSizeX":7,"NominalHP":{{BarricadeHP}},"NominalDPS":0,"LootDelay":2},"Position":[3,{{BarricadeRow(s)}}],"SectionIndex":{{s}},"TutoOrder":99}"""));
        }

        foreach (var f in foes)
        {
            enemies.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{"Definition":{"Look":"Rifleman","Type":"{{f.Type}}","NominalHP":30,"NominalDPS":0,"NominalFireInterval":1,"GridSizeX":{{f.Width}},"GridSizeZ":1},"Position":[{{f.X + (f.Width - 1) / 2f}},{{f.Z}}],"SectionIndex":{{f.Section}},"TutoOrder":{{f.Order}}}"""));
        }

        var json = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $$"""{"SectionCount":{{sections}},"ChestID":"wooden_chest","FrictionEvolution":{"Keys":[{"Time":0,"Value":1}]},"DropZones":["""));
        json.Append(string.Join(",", zones.Select(z => string.Create(CultureInfo.InvariantCulture,
            $$"""{"Position":[{{z.X}},{{z.Z}}],"CardToAutomate":"Cards/Main/WolfPack","CardLevelRequiredToAutomate":3}"""))));
        json.Append("],\"Enemies\":[").Append(string.Join(",", enemies)).Append("]}");
        var template = DesignerData.Parse<LevelPrefab>(json.ToString(), "Levels/TutoHandTest");
        DropZoneFixture.BindWithWrittenCards(Board, Level, template);
        EngineLoop.Step(Frame);
    }

    protected static int BarricadeRow(int section) => section * BattleField.ENEMY_FRONT_SIZE + 9;

    protected EnemyUnit EnemyAt(int x, int z) => (EnemyUnit)SlotAt(x, z).Item!;

    protected void Kill(EnemyUnit enemy) => enemy.DealDamage(enemy.GetHP(), false, false);

    protected bool Lit(int x, int z) => SlotAt(x, z).HighlightQuad is { } quad && quad.sceneObject.activeSelf;

    /// <summary>The lit cells of the ally front, as (column, row).</summary>
    protected List<(int, int)> LitFront()
    {
        var lit = new List<(int, int)>();
        for (var x = 0; x < BattleField.BFCOLUMNS; x++)
        for (var z = (int)Board.AllyFrontMinZ; z < (int)Board.AllyFrontMaxZ; z++)
        {
            if (Lit(x, z)) lit.Add((x, z));
        }

        return lit;
    }

    protected static List<(int, int)> Column(int x, int fromZ, int toZ) => [.. Enumerable.Range(fromZ, toZ - fromZ + 1).Select(z => (x, z))];

    /// <summary>A cell's centre on the screen.</summary>
    protected Vector2 ScreenOfCell(int x, int z) => TutoHand2D.Project(SlotAt(x, z).transform.position);

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertAt(Transform target) => AssertNear(TutoHand2D.ScreenPointOf(target), Hand.ScreenPosition);

    /// <summary>Steps that many real seconds in short frames (the game's clock may stand still).</summary>
    protected static void StepFor(float seconds, float step = 0.05f)
    {
        var frames = (int)MathF.Round(seconds / step);
        for (var i = 0; i < frames; i++) EngineLoop.Step(step);
    }

    public new void Dispose()
    {
        UIController.SkipChestsOpening = false;
        base.Dispose();
    }
}
