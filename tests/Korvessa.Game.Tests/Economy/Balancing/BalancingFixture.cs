using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A board standing alone with the balancing beside it and the main campaign (or a copy with changed fields) to balance for.</summary>
public abstract class BalancingFixture : BattleFixture
{
    public const string CampaignPath = "Campaigns/MainCampaign";

    protected readonly Balancing Balancing;
    protected CampaignDefinition Campaign = DesignerData.Load<CampaignDefinition>(CampaignPath);

    protected BalancingFixture()
    {
        Balancing = new SceneObject("Balancing").AddComponent<Balancing>();
        SharedRandom.IsFixedSeed = false;
    }

    /// <summary>The main campaign read again with some fields replaced (JSON values by field name).</summary>
    protected static CampaignDefinition CampaignWith(params (string Field, string Json)[] fields)
    {
        var json = JsonNode.Parse(Resources.TryLoadText(CampaignPath + ".json")!)!.AsObject();
        foreach (var (field, value) in fields) json[field] = JsonNode.Parse(value);
        return DesignerData.Parse<CampaignDefinition>(json.ToJsonString(), "Campaigns/BalancingTest");
    }

    protected BalancingRun Balance(int campaignLevel = 5, float goalMinutes = 10, MetaExpectation? meta = null) =>
        Balancing.BalanceLevel(Board, goalMinutes, meta, campaignLevel, 0, Campaign.Deck, Campaign);

    /// <summary>The level each enemy was given before the last adjustments, read from the report: name and level by balancing order.</summary>
    protected static List<(string Name, int Level)> ReportedLevels(BalancingRun run) =>
        [.. run.Report.Split('\n').Where(l => l.Contains(" - Lvl:", StringComparison.Ordinal)).Select(l =>
        {
            var head = l[..l.IndexOf(" - Lvl:", StringComparison.Ordinal)];
            var level = l[(l.IndexOf("Lvl:", StringComparison.Ordinal) + 4)..];
            return (head[(head.IndexOf(' ', StringComparison.Ordinal) + 1)..], int.Parse(level[..level.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture));
        })];

    /// <summary>A placed enemy with more fields of its placement (JSON members after a comma).</summary>
    protected static string Placed(int x, int z, string kind, string name, int section = 0, string extra = "", int sizeX = 1) =>
        At(x, z, kind, section, name, sizeX)[..^1] + (extra.Length > 0 ? "," + extra : "") + "}";

    /// <summary>The enemies the balancing plays through (scenery that cannot be broken or is passed through stays out).</summary>
    protected IEnumerable<EnemyUnit> Enemies => Board.CurrentLevel!.EnemiesRoot!.sceneObject.GetComponentsInChildren<EnemyUnit>(true)
        .Where(e => e.Type is not (EnemyType.Unbreakable or EnemyType.PassThrough));

    protected EnemyUnit Named(string name) => Enemies.Single(e => e.name == name);
}
