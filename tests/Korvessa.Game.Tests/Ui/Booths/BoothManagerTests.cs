/*
 * Checks the booths that each show one chest, currency, soldier or power-up and draw it into a
 * texture of their own. The constructor resets the engine and the templates, registers a deck with
 * one chest and adds a new manager; Dispose clears the same shared state again. Each test asks the
 * manager for booths through GetBoothAndTexture, then looks at the booth's scene objects, its
 * camera, its texture or the ActiveBooths list. Nothing here builds an interface or a level.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class BoothManagerTests : IDisposable
{
    private readonly BoothManager _booths;
    private readonly ChestDefinition _chest;

    public BoothManagerTests()
    {
        EngineLoop.Reset();
        Templates.Clear();
        var deck = TestData.Deck([], new Dictionary<string, object>
        {
            ["ID"] = "gold", ["DisplayName"] = "Gold", ["ChestPrefab"] = "Chests/BoothTest", ["CardAmount"] = new { C = 3f },
        });
        // The chest's model path has to be registered before a booth is asked for: a chest whose
        // path has no model gets null instead of a pair.
        ChestModels.Register(deck);
        _chest = deck.Chests[0];
        _booths = new SceneObject(nameof(BoothManager)).AddComponent<BoothManager>();
    }

    public void Dispose()
    {
        // The engine loop and the templates are static, so whatever stayed in them would reach the
        // next test.
        EngineLoop.Reset();
        Templates.Clear();
    }

    private static Template Currency => CurrencyVisuals.SoftCurrency;

    [Fact]
    public void Two_previews_stand_ten_units_apart_each_drawing_only_its_own_item_into_its_own_texture()
    {
        // The chest overload returns a nullable pair, because a chest may have no model; the
        // currency overload returns the pair itself.
        var (firstTexture, first) = _booths.GetBoothAndTexture(_chest, 512)!.Value;
        var (secondTexture, second) = _booths.GetBoothAndTexture(Currency, 256);

        Assert.Equal(10f, second.transform.position.X - first.transform.position.X, 3);
        Assert.Equal(first.transform.position.Y, second.transform.position.Y, 3);
        Assert.Equal([first, second], _booths.ActiveBooths);
        Assert.NotSame(firstTexture, secondTexture);
        Assert.Same(firstTexture, first.RenderTexture);
        Assert.Same(firstTexture, first._boothCamera!.targetTexture);
        // The one requested size, 512, sets both sides of the texture; the last two numbers are
        // depth and antialiasing.
        Assert.Equal((512, 512, 16, 4), (firstTexture.width, firstTexture.height, firstTexture.depth, firstTexture.antiAliasing));
        Assert.Equal((256, 256), (secondTexture.width, secondTexture.height));

        foreach (BoothBase booth in new BoothBase[] { first, second })
        {
            Assert.Equal(BoothBase.BoothLayerMask, booth._boothCamera!.cullingMask);
            var item = booth._itemPlaceholder!.GetChild(0).sceneObject;
            Assert.Equal(Vector3.Zero, item.transform.localPosition);
            // Inactive parts are included, so a hidden part such as a chest's outline must be on
            // the booth layer too. The camera's mask holds that layer alone, and a part left on
            // another would be missing from the picture once shown.
            Assert.All(item.GetComponentsInChildren<Transform>(true), t => Assert.Equal(BoothBase.PHOTOBOOTH_LAYER_INT, t.sceneObject.layer));
            // The camera frames its own item, and the neighbour stands outside its view.
            var view = booth._boothCamera.WorldToViewportPoint(item.transform.position);
            // Viewport coordinates run from 0 to 1 across the picture, so X must lie within 0.2 of
            // the middle, while Y has more room. A positive Z means the item is in front of the
            // camera.
            Assert.InRange(view.X, 0.3f, 0.7f);
            Assert.InRange(view.Y, 0.1f, 0.9f);
            Assert.True(view.Z > 0f);
        }

        // Both items share one layer, so the mask cannot keep the neighbour out of the picture;
        // only the distance between the booths does.
        var neighbour = first._boothCamera!.WorldToViewportPoint(second._itemPlaceholder!.position);
        Assert.True(neighbour.X is < 0f or > 1f);
    }

    [Fact]
    public void The_thirty_first_booth_stands_where_the_first_did()
    {
        var first = _booths.GetBoothAndTexture(Currency, 64).Booth.transform.position;
        // With the first booth made above, these thirty are numbers 2 to 31, so the last entry is
        // the thirty-first. None is released in between: the place comes round again while the
        // first booth is still held.
        var positions = Enumerable.Range(1, 30).Select(_ => _booths.GetBoothAndTexture(Currency, 64).Booth.transform.position).ToList();

        Assert.Equal(first, positions[^1]);
        Assert.Equal(29, positions.Take(29).Distinct().Count());
        Assert.DoesNotContain(first, positions.Take(29));
    }

    [Fact]
    public void Releasing_a_texture_destroys_its_booth_once_and_ignores_textures_no_booth_holds()
    {
        var (texture, booth) = _booths.GetBoothAndTexture(Currency, 64);
        var (otherTexture, other) = _booths.GetBoothAndTexture(Currency, 64);

        _booths.ReleaseBooth(texture);
        // A second release, a texture unknown to the manager and null must all pass without
        // throwing and leave the other booth alone.
        _booths.ReleaseBooth(texture);
        _booths.ReleaseBooth(new RenderTexture(8, 8));
        _booths.ReleaseBooth(null);
        // A frame has to run before the booth's existence is checked, so that its destruction is
        // complete.
        EngineLoop.Step(0.02f);

        Assert.False(EngineObject.Exists(booth));
        Assert.False(texture.IsCreated);
        Assert.True(EngineObject.Exists(other));
        Assert.True(otherTexture.IsCreated);
        Assert.Equal([other], _booths.ActiveBooths);
    }

    [Fact]
    public void A_chest_booth_hides_the_outline_faces_the_camera_and_opens_with_its_effect_once()
    {
        var booth = _booths.GetBoothAndTexture(_chest, 512)!.Value.Booth;
        var chest = booth.Item!;
        var spawned = 0;
        chest.OnFXSpawn += () => spawned++;

        Assert.False(chest.Outline!.activeSelf);
        Assert.Equal(Vector3.Zero, chest.transform.localPosition);
        // The angle between the rotations is compared, not their components, which leaves room for
        // rounding.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 180, 0), chest.transform.localRotation) < 0.01f);
        // The lock is on the chest's front: it is the side the camera sees.
        var camera = booth._boothCamera!;
        var lockPoint = chest.transform.Find("Lock")!.position;
        // If the chest were turned the other way, its lock would be farther from the camera than
        // the chest's own origin.
        Assert.True(Vector3.Distance(camera.transform.position, lockPoint) < Vector3.Distance(camera.transform.position, chest.transform.position));

        var lid = chest.transform.Find("LidHinge/Lid")!;
        // Read before opening, because the animation moves this same transform.
        var closedTop = lid.position.Y;
        booth.PlayOpenAnim();
        EngineLoop.StepSeconds(1);

        Assert.True(lid.position.Y > closedTop + 0.1f, "the lid swings up, not into the chest");
        Assert.Equal(1, spawned);
    }

    [Fact]
    public void A_chest_without_a_model_gets_no_booth_and_says_so()
    {
        using var log = Log.Capture();
        var missing = new ChestDefinition { ID = "ghost", ChestPrefab = "Chests/None" };

        Assert.Null(_booths.GetBoothAndTexture(missing, 256));
        // The message must name both the chest and its model path, so that the faulty definition
        // can be found from the log.
        Assert.Contains(log.Messages, m => m.Contains("ghost", StringComparison.Ordinal) && m.Contains("Chests/None", StringComparison.Ordinal));
        Assert.Empty(_booths.ActiveBooths);
    }

    [Fact]
    public void A_soldier_and_a_power_up_stand_in_their_booths_through_the_frames_without_a_board()
    {
        var data = DesignerData.Load<CampaignDefinition>("Campaigns/MainCampaign").SoldierToBuy.Prefab!;
        using var log = Log.Capture();
        var unit = _booths.GetBoothAndTexture(data, 3, 256).Booth;
        var powerUp = _booths.GetBoothAndTexture(new PowerUpTemplate { ID = "Grenade" }, 256).Booth;
        // A second of frames runs the updates of both items; one that relied on a board would
        // leave an error or exception in the captured log.
        EngineLoop.StepSeconds(1);

        // Level 3 takes weapon index 2, wrapped by the number of weapons: with two weapons, 2 % 2
        // gives the first one.
        Assert.Same(unit.Item!.Weapons[2 % unit.Item.Weapons.Length], unit.Item.CurrentWeapon);
        Assert.NotNull(powerUp.Item);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Exception));
    }
}
