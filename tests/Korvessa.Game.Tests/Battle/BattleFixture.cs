using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// A board standing alone (no controller, so it runs from the first frame) with a level written
/// in the test: kinds inline or from resources/Enemies, soldiers of a plain test type.
/// </summary>
public abstract class BattleFixture : IDisposable
{
    // The soldier numbers the edge cases are written with: 3 hit points and 3 damage a second at level 1, a shot a second.
    public const string Trooper = """{"NominalHP":3,"NominalDPS":3,"NominalFireInterval":1,"NominalHealCooldown":3,"Weapons":[{"Bullet":{"Name":"TestRifle","Velocity":20},"MuzzleTimers":[[0.5]]}]}""";

    protected readonly BattleField Board;
    protected readonly LevelSave Save = new();
    protected readonly PlayerUnitData Soldier;

    protected BattleFixture()
    {
        EngineLoop.Reset();
        SharedRandom.InitState(11);
        Board = new SceneObject("Board").AddComponent<BattleField>();
        Board.LevelSave = Save;
        Soldier = DesignerData.Parse<PlayerUnitData>(Trooper, "Units/Trooper");
        Board.SoldierType = Soldier;
    }

    /// <summary>An enemy kind written inline; armed ones get a test rifle.</summary>
    protected static string Kind(string type = "Breakable", double hp = 3, double dps = 3, float interval = 1, int sizeX = 1, int sizeZ = 1,
        bool barricade = false, string look = "Rifleman", string extra = "")
    {
        var weapon = dps > 0 ? ""","Weapon":{"Bullet":{"Name":"TestEnemyRifle","Velocity":20},"MuzzleTimers":[[0.5]]}""" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $$"""{"Look":"{{look}}","Type":"{{type}}","NominalHP":{{hp}},"NominalDPS":{{dps}},"NominalFireInterval":{{interval}},"GridSizeX":{{sizeX}},"GridSizeZ":{{sizeZ}},"IsBarricade":{{(barricade ? "true" : "false")}}{{weapon}}{{extra}}}""");
    }

    /// <summary>A placed enemy at corner (x, z) of a kind.</summary>
    protected static string At(int x, int z, string kind, int section = 0, string name = "", int sizeX = 1, int sizeZ = 1) =>
        string.Create(CultureInfo.InvariantCulture,
            $$"""{"Name":"{{name}}","Definition":{{kind}},"Position":[{{x + sizeX / 2f - 0.5f}},{{z + sizeZ / 2f - 0.5f}}],"SectionIndex":{{section}}}""");

    protected static LevelPrefab Template(int sections, IEnumerable<string> enemies, string dropZones = "[]")
    {
        var json = new StringBuilder();
        json.Append("{\"SectionCount\":").Append(sections)
            .Append(",\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]}")
            .Append(",\"DropZones\":").Append(WithCards(dropZones))
            .Append(",\"Enemies\":[").Append(string.Join(",", enemies)).Append("]}");
        return DesignerData.Parse<LevelPrefab>(json.ToString(), "Levels/Test");
    }

    /// <summary>A zone needs its automation card: the zones a test writes get the Wolf card unless they name one.</summary>
    protected static string WithCards(string dropZones)
    {
        var zones = System.Text.Json.Nodes.JsonNode.Parse(dropZones)!.AsArray();
        foreach (var zone in zones) zone!.AsObject().TryAdd("CardToAutomate", "Cards/Main/WolfPack");
        return zones.ToJsonString();
    }

    /// <summary>Builds the level on the board and binds it to <see cref="Save"/>.</summary>
    protected LevelInstance Play(int sections, params string[] enemies) => Play(Template(sections, enemies));

    protected LevelInstance Play(LevelPrefab template)
    {
        Board.CurrentLevel = template.Instantiate(Board.transform);
        Board.InitLevel();
        return Board.CurrentLevel;
    }

    protected PlayerUnitSave SoldierRecord(int x, int z, int level = 1) => Save.CreatePlayerUnit("Trooper", level, x, z);

    protected EnemyUnit EnemyAt(int x, int z) => (EnemyUnit)Board.GetSlotAtPosition(x, z)!.Item!;

    protected PlayerUnit SoldierAt(int x, int z) => (PlayerUnit)Board.GetSlotAtPosition(x, z)!.Item!;

    /// <summary>One frame of <paramref name="seconds"/> (longer than the engine's usual cap).</summary>
    protected static void Frame(float seconds)
    {
        Time.maximumDeltaTime = MathF.Max(1f / 3f, seconds);
        EngineLoop.Step(seconds);
    }

    protected static void Seconds(float seconds) => EngineLoop.StepSeconds(seconds);

    public void Dispose()
    {
        Time.maximumDeltaTime = 1f / 3f;
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
