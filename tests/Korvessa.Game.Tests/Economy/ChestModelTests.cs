/*
 * Checks that ChestModels.Register gives each chest kind of a deck a template under its
 * ChestPrefab key, and that the Chest component made from it can be placed, opened and play its
 * effect. Templates, the engine loop and the designer data cache are static, so the constructor
 * resets them before each test, and a deck must be registered before its template is fetched.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ChestModelTests : IDisposable
{
    public ChestModelTests()
    {
        EngineLoop.Reset();
        Templates.Clear();
        DesignerData.ClearCache();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Templates.Clear();
    }

    [Fact]
    public void Every_chest_kind_of_the_campaign_gets_a_model()
    {
        var deck = DesignerData.Load<CampaignDefinition>("Campaigns/MainCampaign").Deck;
        ChestModels.Register(deck);
        foreach (var kind in deck.Chests)
        {
            var model = Templates.Get(kind.ChestPrefab).Instantiate();
            Assert.NotNull(model.GetComponent<Chest>());
            Assert.NotNull(model.GetComponent<Chest>()!.Outline);
        }
    }

    [Fact]
    public void Chest_places_itself_for_a_booth_opens_and_plays_its_effect()
    {
        var deck = TestData.Deck([], new Dictionary<string, object>
        {
            ["ID"] = "gold", ["ChestPrefab"] = "Chests/Test", ["CardAmount"] = new { C = 3f },
        });
        ChestModels.Register(deck);
        var booth = new SceneObject("booth");
        var chest = Templates.Get("Chests/Test").Instantiate(booth.transform).GetComponent<Chest>()!;
        // Starts away from the origin, so that the reset to zero can be seen.
        chest.transform.localPosition = new Vector3(4, 5, 6);
        chest.SetPositionForBooth();
        Assert.Equal(Vector3.Zero, chest.transform.localPosition);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 180, 0), chest.transform.localRotation) < 0.01f);
        Assert.True(chest.GetComponent<Animator>()!.enabled);

        var lid = chest.transform.Find("LidHinge")!;
        chest.PlayAnim(chest.OpeningAnimName);
        // The animation advances only as the engine steps, so the lid's angle is read after one
        // simulated second.
        EngineLoop.StepSeconds(1);
        Assert.True(Quaternion.Angle(Quaternion.Identity, lid.localRotation) > 100);

        var spawned = 0;
        chest.OnFXSpawn = () => spawned++;
        chest.PlayFX();
        Assert.Equal(1, spawned);
        Assert.True(chest.GetComponentInChildren<ParticleEmitter>()!.isPlaying);
    }

    [Fact]
    public void Bare_chest_still_reports_its_effect()
    {
        // Has neither animator nor particles, so the three calls must get by without them and
        // still invoke the callback.
        var chest = new SceneObject("bare").AddComponent<Chest>();
        var spawned = 0;
        chest.OnFXSpawn = () => spawned++;
        chest.PlayAnim("Open");
        chest.SetPositionForBooth();
        chest.PlayFX();
        Assert.Equal(1, spawned);
    }

    [Fact]
    public void Existing_template_is_kept()
    {
        var own = new Template("own", () => new SceneObject("mine"));
        // Must be registered first: Register leaves a key that is already taken alone.
        Templates.Register("Chests/WoodenChest", own);
        ChestModels.Register(DesignerData.Load<CampaignDefinition>("Campaigns/MainCampaign").Deck);
        Assert.Same(own, Templates.Get("Chests/WoodenChest"));
    }
}
