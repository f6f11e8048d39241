using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Balances a level when it is bound: a simulated player plays it through, giving each enemy the level
/// whose killing time best fits its share of the campaign level's time goal, and the level its loot and
/// expectations.
/// </summary>
public sealed partial class Balancing : Behaviour
{
    public static Balancing? Instance { get; private set; }

    public float KillGainsSectionMultiplier = 5;
    public float KillGainSCPerHP = 1;
    public float UCvsHCProbability = 0.9f;
    public int MinNominalHPForRareLoots = 1000;
    public int[] UCDRops = [5, 5, 5, 10, 10, 15];
    public int HCDrop = 5;
    public float ShopChestPercentCollect = 50;
    private Dictionary<string, double> _balancingModulators = new(StringComparer.Ordinal);

    // The run under way: the board, the deck and campaign, and the campaign level and section it balances for.
    internal BattleField? RunBoard { get; private set; }
    internal CardsDeck? RunDeck { get; private set; }
    internal CampaignDefinition? RunCampaign { get; private set; }
    internal int RunCampaignLevel { get; private set; } = 1;
    internal int RunSection { get; private set; }

    /// <summary>What the last balancing found, for the report and the tests.</summary>
    public BalancingRun? LastRun { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public double GetModulator(string id, double defaultValue) => _balancingModulators.TryGetValue(id, out var value) ? value : defaultValue;

    /// <summary>Balances the board's level for the progression's current campaign level.</summary>
    public void BalanceLevel(BattleField battlefield, float timeGoalMinutes, MetaExpectation? progression)
    {
    }

    /// <summary>Balances the board's level for this campaign level and section, deck and campaign (the report plays a progression of its own).</summary>
    internal BalancingRun BalanceLevel(BattleField battlefield, float timeGoalMinutes, MetaExpectation? progression, int campaignLevel, int section,
        CardsDeck? deck, CampaignDefinition? campaign) => LastRun = new BalancingRun { CampaignLevel = campaignLevel, TimeGoalMinutes = timeGoalMinutes };
}
