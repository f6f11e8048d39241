/*
 * Builds level and campaign JSON with one faulty value, parses it and checks the file and the
 * exact field path carried by the DesignerDataException. Levels are put together from the
 * fixture's enemy fragments, campaigns by replacing one field of the main campaign. Two further
 * tests cover data that must be accepted: a zero curve with no enemies, and friction set on a kind
 * or on a placement.
 */
namespace Korvessa.Game.Tests;

/// <summary>Data that would leave the balancing nothing to share or nothing to pay is refused where it loads, naming the file and the field.</summary>
public sealed class BalancingDataTests : BalancingFixture
{
    private const string ZeroCurve = """{"Keys":[{"Time":0,"Value":0},{"Time":1,"Value":0}]}""";

    /// <summary>
    /// A negative friction is reported where it was written, on the kind's definition or on the
    /// placement. A placement friction of 0 is reported on the whole Enemies list instead, since it
    /// leaves the lone enemy nothing to weigh in the sharing.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        // friction curve, enemies, field named in the error
        { ZeroCurve, At(3, 10, Kind()), "FrictionEvolution" },
        // Sampled at 0 and 0.5 only: the curve's later rise is never reached by two enemies.
        { """{"Keys":[{"Time":0,"Value":0},{"Time":0.5,"Value":0},{"Time":1,"Value":4}]}""", At(3, 10, Kind()) + "," + At(3, 11, Kind()), "FrictionEvolution" },
        { """{"Keys":[{"Time":0,"Value":1}]}""", At(3, 10, Kind(extra: ",\"RelativeFriction\":-1")), "Enemies[0].Definition.RelativeFriction" },
        { """{"Keys":[{"Time":0,"Value":1}]}""", Placed(3, 10, Kind(), "A", extra: "\"RelativeFriction\":-0.5"), "Enemies[0].RelativeFriction" },
        { """{"Keys":[{"Time":0,"Value":1}]}""", Placed(3, 10, Kind(), "A", extra: "\"RelativeFriction\":0"), "Enemies" },
        { """{"Keys":[{"Time":0,"Value":1}]}""", At(3, 10, Kind(hp: 0)), "Enemies[0].Definition.NominalHP" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_the_balancing_cannot_share_out_is_refused_naming_its_file_and_field(string curve, string enemies, string field)
    {
        // The enemies text goes in as it is, so a row with two enemies brings its own comma.
        var json = "{\"SectionCount\":1,\"FrictionEvolution\":" + curve + ",\"Enemies\":[" + enemies + "]}";

        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<LevelPrefab>(json, "Levels/Broken"));

        Assert.Equal("Levels/Broken", e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Passes when Parse does not throw; the same curve with one enemy is refused in the first row
    /// above.
    /// </summary>
    [Fact]
    public void A_curve_of_nothing_is_fine_on_a_level_without_enemies_to_share_it() =>
        DesignerData.Parse<LevelPrefab>("{\"SectionCount\":1,\"FrictionEvolution\":" + ZeroCurve + ",\"Enemies\":[]}", "Levels/Empty");

    [Theory]
    [InlineData("SoldierToBuy", """{"Prefab":"Units/Rifleman","InitialPrice":{"m":0},"Multiplier":1.1}""", "SoldierToBuy.InitialPrice")]
    [InlineData("CurrencySources", """[{"Type":"Jeep","BaseGainsPerSecond":[1],"BaseCost":0}]""", "CurrencySources[0].BaseCost")]
    public void A_campaign_whose_soldier_or_sources_cost_nothing_is_refused(string key, string value, string field)
    {
        // The other fields stay those of the main campaign, so the error can only come from the
        // replaced one.
        var e = Assert.Throws<DesignerDataException>(() => CampaignWith((key, value)));

        Assert.Equal("Campaigns/BalancingTest", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_placements_friction_overrides_its_kinds_and_the_kinds_is_1_by_default()
    {
        // The third enemy sets both values: its kind says 2, its placement 0.25, and 0.25 must
        // win.
        Play(1, Placed(3, 10, Kind(), "Plain"), Placed(4, 10, Kind(extra: ",\"RelativeFriction\":2"), "Kind"),
            Placed(5, 10, Kind(extra: ",\"RelativeFriction\":2"), "Placement", extra: "\"RelativeFriction\":0.25"));

        Assert.Equal((1f, 2f, 0.25f), (Named("Plain").RelativeFriction, Named("Kind").RelativeFriction, Named("Placement").RelativeFriction));
    }
}
