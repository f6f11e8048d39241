/*
 * Checks two visual choices of the controller: the particle emitted for a spent case, and the mesh
 * a commander gets from its rarity. Both tests start a game, call the controller directly and
 * inspect the result without stepping a frame.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class EffectsTests : GameSceneFixture
{
    [Fact]
    public void A_spent_case_leaves_the_weapon_up_back_and_right_in_the_ammo_colour()
    {
        var game = StartGame();
        var weapon = new SceneObject("Weapon").transform;
        weapon.position = new Vector3(2, 1, 3);
        // The quarter turn makes the weapon's axes differ from the world's, so a velocity built on
        // world axes would fail.
        weapon.rotation = Quaternion.Euler(0f, 90f, 0f);

        game.PlayAmmoPS(weapon, Color.red);

        var particle = Assert.Single(game.AmmoFX_WS!.Particles.ToArray());
        Assert.Equal(new Vector3(2, 1, 3), particle.position);
        Assert.Equal(Color.red, particle.startColor);
        var expected = 3f * weapon.up - 2f * weapon.forward + 2f * weapon.right;
        // The rotation brings small float errors, so the velocities are compared by distance and
        // not for equality.
        Assert.True(Vector3.Distance(expected, particle.velocity) < 1e-4f, $"velocity {particle.velocity}, expected {expected}");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 4)] // above rarity 2: the last mesh
    [InlineData(9, 4)]
    public void Drop_zone_commanders_take_the_mesh_of_their_rarity(int rarity, int mesh)
    {
        var game = StartGame();
        // Five meshes named by index make the choice readable, and show that rarity 3 jumps to the
        // last one, index 4, and not to index 3.
        game.CommanderMeshes = [.. Enumerable.Range(0, 5).Select(i => new Mesh { name = "Commander" + i })];
        Assert.Equal("Commander" + mesh, game.GetCommanderByRarity(rarity)!.name);
    }
}
