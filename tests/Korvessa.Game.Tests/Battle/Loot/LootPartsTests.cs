/*
 * Checks two timed effects by stepping the clock to moments just before and after each change: the
 * opening of a drop zone crate, and the shadow under a landing loot.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class LootPartsTests : BattleFixture
{
    [Fact]
    public void A_drop_zone_crate_flashes_shrinks_away_and_is_back_a_second_later_when_the_caller_is_told()
    {
        var crate = new SceneObject("Crate").AddComponent<BoxedLootAnimations>();
        crate.Box = Shapes.Box(crate.transform, "Box", Vector3.Zero, Vector3.One, UnitPalette.Wood).GetComponent<MeshRenderer>();
        var done = 0;

        crate.Open(() => done++);
        Seconds(0.05f);
        Assert.True(crate.Box!.material.GetColor(BoxedLootAnimations.EmissionProperty).r > 0.3f);
        Seconds(0.3f);
        Assert.False(crate.Box.sceneObject.activeSelf);
        // At 0.35 seconds the box is hidden but the caller has not been told; by 1.05 seconds both
        // the return and the callback are due.
        Assert.Equal(0, done);
        Seconds(0.7f);

        Assert.Equal(1, done);
        Assert.True(crate.Box.sceneObject.activeSelf);
        Assert.Equal(Color.black, crate.Box.material.GetColor(BoxedLootAnimations.EmissionProperty));
    }

    [Fact]
    public void The_landing_shadow_stays_where_it_was_grows_for_a_second_and_goes()
    {
        Play(1);
        var loot = Loot.Create(Board.transform);
        loot.transform.position = new Vector3(2f, 0f, 3f);
        var shadow = loot.UnitShadow!;

        shadow.Show();
        // The shadow has to outlive the loot it came from, so the loot is destroyed before any
        // time passes.
        EngineObject.Destroy(loot.sceneObject);
        Seconds(0.5f);

        Assert.True(shadow);
        Assert.Equal(2f, shadow.transform.position.X, 3);
        Assert.InRange(shadow.transform.localScale.X, 0.3f, 0.9f);
        // This brings the total to 1.1 seconds, just past the one-second life of the shadow.
        Seconds(0.6f);
        Assert.False(shadow);
    }
}
