/*
 * Checks rigid body motion by stepping the engine loop for a set time and comparing positions and
 * velocities with hand-worked physics. The bodies are unit cubes, so one resting on the ground has
 * its centre at y = 0.5. Forces applied through AddForce or AddExplosionForce show in the velocity
 * at once, while positions change only as the loop steps.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class RigidbodyTests : EngineTestBase
{
    private static Rigidbody Body(Vector3 at)
    {
        var go = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.position = at;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void Falls_under_gravity_and_comes_to_rest_on_the_ground()
    {
        var body = Body(new Vector3(0, 5, 0));
        EngineLoop.StepSeconds(0.5f);
        // Free fall for 25 fixed steps: y = 5 - g t^2 / 2 (semi-implicit, slightly ahead).
        Assert.InRange(body.transform.position.Y, 5f - 0.5f * 9.81f * 0.25f - 0.15f, 5f - 0.5f * 9.81f * 0.25f);
        // No floor object is created; the plane y = 0 itself stops the body.
        EngineLoop.StepSeconds(3f);
        Assert.True(body.isGrounded);
        Assert.Equal(0.5f, body.transform.position.Y, 3); // the cube's bottom on the ground plane
        Assert.Equal(0f, body.velocity.Length(), 3);
    }

    [Fact]
    public void Impulses_divide_by_mass_and_sliding_stops_by_friction()
    {
        var light = Body(new Vector3(0, 0.5f, 0));
        var heavy = Body(new Vector3(5, 0.5f, 0));
        heavy.mass = 4f;
        light.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        heavy.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse of 4 changes the speed by 4 / mass: 4 m/s at the default mass and 1 m/s at
        // mass 4.
        Assert.Equal(4f, light.velocity.X);
        Assert.Equal(1f, heavy.velocity.X);
        EngineLoop.StepSeconds(2f);
        // Braking takes about 0.68 s, so after 2 s the body must stand still and not have been
        // pushed backwards by friction.
        Assert.Equal(0f, light.velocity.X);
        // Sliding from 4 m/s with 0.6 g of braking covers v^2 / (2 a) = 1.36 m.
        Assert.InRange(light.transform.position.X, 1.2f, 1.5f);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_move_only_when_told()
    {
        var body = Body(new Vector3(0, 3, 0));
        body.isKinematic = true;
        body.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        EngineLoop.StepSeconds(0.5f);
        Assert.Equal(new Vector3(0, 3, 0), body.transform.position);
        // The move takes effect during the following fixed steps, so the loop has to run before
        // the position is read.
        body.MovePosition(new Vector3(1, 3, 0));
        EngineLoop.StepSeconds(0.1f);
        Assert.Equal(new Vector3(1, 3, 0), body.transform.position);
    }

    [Fact]
    public void Explosions_push_away_and_fade_with_distance_and_torque_spins()
    {
        var near = Body(new Vector3(1, 0.5f, 0));
        var far = Body(new Vector3(3, 0.5f, 0));
        var outside = Body(new Vector3(20, 0.5f, 0));
        // The push fades linearly with the distance to the body's centre: 10 * (1 - 1/4) = 7.5, 10
        // * (1 - 3/4) = 2.5, and nothing beyond the radius of 4.
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, new Vector3(0, 0.5f, 0), 4f, 0f, ForceMode.VelocityChange);
        Assert.Equal(7.5f, near.velocity.X, 4);
        Assert.Equal(2.5f, far.velocity.X, 4);
        Assert.Equal(Vector3.Zero, outside.velocity);

        var spinner = Body(new Vector3(0, 10, 0));
        // Without gravity and drag the spin keeps its starting rate, so the angle is simply rate
        // times time.
        spinner.useGravity = false;
        spinner.angularDrag = 0f;
        spinner.AddTorque(new Vector3(0, MathF.PI, 0), ForceMode.VelocityChange);
        EngineLoop.StepSeconds(0.5f); // half a turn per second for half a second: 90 degrees
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), spinner.transform.rotation) < 2f, $"{spinner.transform.eulerAngles}");
    }
}
