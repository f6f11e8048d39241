/*
 * Builds a single animator controller on first use and hands it to every caller until the engine
 * resets. Its clips are functions of animator, clip time and weight that hold no state of a unit;
 * what differs per unit is read from the animator's HitForce and AimLeftRight parameters. Each
 * clip passes its offsets through Pose to the UnitRig beside the animator, which gathers them and
 * places the parts in its LateUpdate. Clips must therefore run before that point in the frame.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The procedural poses every unit's animator plays: idle, covered, aim and shoot (the recoil comes
/// from the rig), hit, wounded, run, death and the victory jumps. One controller serves every unit.
/// Layers: 0 base poses, 1 idle flourishes, 2 hit flinch, 3 aim.
/// </summary>
public static class UnitPoses
{
    /// <summary>
    /// The resting state of both the Punctual and the Hit layer: it has no clip, and one-shot
    /// states there lead back to it.
    /// </summary>
    public const string Empty = "Empty";
    public const string Idle = "Idle";
    public const string Covered = "Covered";
    public const string Shoot = "Shoot";
    public const string Hitted = "Hitted";
    public const string Wounded = "Wounded";
    public const string Run = "Run";
    public const string Death = "Death_Front";
    public const string LookAround = "LookAround";
    public const string Aim = "Aim";

    /// <summary>
    /// Null until Controller is first read and again after an engine reset, so the next read builds
    /// afresh.
    /// </summary>
    private static AnimatorController? _controller;

    static UnitPoses() => EngineLoop.AddResetHandler(() => _controller = null);

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("UnitPoses");
        var main = controller.AddLayer("Base");
        // The sine completes one cycle in 2 seconds, the clip's length, so the loop joins without
        // a jump.
        main.AddState(Idle, new AnimationClip(Idle, 2f, true, (a, t, w) =>
            Pose(a, RigPart.Body, new Vector3(0f, 0.015f * MathF.Sin(t * MathF.PI), 0f), Vector3.Zero, w)));
        // At rest the rifle is carried raised across the chest. (Pitching the arms down pointed it at
        // whoever the unit faces: at the player's camera, since a soldier without targets turns to it.)
        main.AddState(Covered, new AnimationClip(Covered, 2f, true, (a, t, w) =>
        {
            Pose(a, RigPart.Body, new Vector3(0f, -0.04f + 0.01f * MathF.Sin(t * MathF.PI), 0f), new Vector3(-3f, 0f, 0f), w);
            Pose(a, RigPart.Arms, new Vector3(0f, 0.02f, -0.04f), new Vector3(-50f, 25f, 0f), w);
        }));
        main.AddState(Shoot, new AnimationClip(Shoot, 1f, true, (a, t, w) =>
        {
            Pose(a, RigPart.Arms, new Vector3(0f, 0.04f, 0.04f), new Vector3(-6f, 0f, 0f), w);
            Pose(a, RigPart.Body, new Vector3(0f, -0.03f, 0f), new Vector3(4f, 0f, 0f), w);
        }));
        main.AddState(Wounded, new AnimationClip(Wounded, 1.6f, true, (a, t, w) =>
        {
            Pose(a, RigPart.Body, new Vector3(0f, -0.2f, 0f), new Vector3(14f, 0f, 8f * MathF.Sin(t * 4f)), w);
            Pose(a, RigPart.Head, Vector3.Zero, new Vector3(20f, 0f, 0f), w);
            Pose(a, RigPart.Arms, new Vector3(0f, -0.1f, 0f), new Vector3(45f, 0f, 0f), w);
        }));
        main.AddState(Run, new AnimationClip(Run, 0.4f, true, (a, t, w) =>
        {
            // One full stride per loop: the legs swing 25 degrees either way, while the absolute
            // value lifts the body twice, at 0.1 and 0.3 seconds.
            var s = MathF.Sin(t / 0.4f * 2f * MathF.PI);
            Pose(a, RigPart.Body, new Vector3(0f, 0.05f * MathF.Abs(s), 0f), new Vector3(10f, 0f, 0f), w);
            Pose(a, RigPart.Legs, Vector3.Zero, new Vector3(25f * s, 0f, 0f), w);
        }));
        main.AddState(Death, new AnimationClip(Death, 0.55f, false, (a, t, w) =>
        {
            var k = Ease01(t / 0.55f);
            Pose(a, RigPart.Body, new Vector3(0f, -0.35f * k, -0.25f * k), new Vector3(-80f * k, 0f, 0f), w);
            Pose(a, RigPart.Arms, new Vector3(0f, 0f, 0f), new Vector3(-40f * k, 0f, 0f), w);
            Pose(a, RigPart.Turret, new Vector3(0f, -0.2f * k, 0f), new Vector3(-12f * k, 25f * k, 8f * k), w);
        }));
        for (var pose = 1; pose <= 2; pose++)
        {
            // Copied inside the loop because the clip runs later: a captured pose would read 3 by
            // then, and neither victory would spin.
            var spin = pose == 2;
            main.AddState("Victory" + pose, new AnimationClip("Victory" + pose, 0.7f, true, (a, t, w) =>
            {
                // Peaks at 0.35 seconds; the floor of 0 stops rounding at the end from dipping
                // below the ground.
                var jump = MathF.Max(0f, MathF.Sin(t / 0.7f * MathF.PI));
                Pose(a, RigPart.Body, new Vector3(0f, 0.35f * jump, 0f), new Vector3(0f, spin ? 360f * t / 0.7f : 0f, 0f), w);
                Pose(a, RigPart.Arms, new Vector3(0f, 0.2f * jump, 0f), new Vector3(-105f * jump, 0f, 0f), w);
            }));
        }

        var punctual = controller.AddLayer("Punctual", 1f);
        punctual.AddState(Empty, null);
        punctual.AddState(LookAround, new AnimationClip(LookAround, 1.6f, false, (a, t, w) =>
            Pose(a, RigPart.Head, Vector3.Zero, new Vector3(0f, 50f * MathF.Sin(t / 1.6f * 2f * MathF.PI), 0f), w))).next = Empty;

        var hit = controller.AddLayer("Hit", 1f);
        hit.AddState(Empty, null);
        hit.AddState(Hitted, new AnimationClip(Hitted, 0.25f, false, (a, t, w) =>
        {
            // Fades linearly to 0, and the 0.4 keeps a flinch even at zero force. With HitForce
            // 0.6, k starts at 1 and is 0.5 at 0.125 seconds, tipping the body 14, then 7 degrees.
            var k = (1f - t / 0.25f) * (0.4f + a.GetFloat("HitForce"));
            Pose(a, RigPart.Body, new Vector3(0f, 0f, -0.06f * k), new Vector3(-14f * k, 0f, 0f), w);
            Pose(a, RigPart.Head, Vector3.Zero, new Vector3(-18f * k, 0f, 0f), w);
        })).next = Empty;

        var aim = controller.AddLayer("Aim", 0f);
        aim.AddState(Aim, new AnimationClip(Aim, 1f, true, (a, t, w) =>
            Pose(a, RigPart.Turret, Vector3.Zero, new Vector3(0f, 25f * a.GetFloat("AimLeftRight"), 0f), w)));
        return controller;
    }

    private static float Ease01(float t)
    {
        // Clamping holds the final pose once time passes the end. Halfway through, the result is
        // already 0.75, so a death falls fast and settles slowly.
        t = Mathf.Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }

    /// <summary>
    /// Adds rather than sets, so poses from several layers combine on one part; without a rig the
    /// offset is dropped.
    /// </summary>
    private static void Pose(Animator animator, RigPart part, Vector3 position, Vector3 euler, float weight) =>
        animator.GetComponent<UnitRig>()?.Add(part, position, euler, weight);
}
