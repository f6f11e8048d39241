/*
 * Builds the animator controllers of the drop zone's depot, crate and commander in code and caches
 * one of each for all zones to share. A clip here is a callback that gets the animator, the time
 * and a blend weight, works out how far a part has moved and passes that through Pose to the
 * UnitRig. Nothing else about the model is touched, so a part moves only if its builder has put it
 * in the rig under the RigPart used here.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The procedural animations of a drop zone: the depot's door (closed, opening, open), the crate's lid
/// (landing closed, bursting open, shutting) and the commander (standing at ease, waving). Each drives
/// the parts its model's rig holds.
/// </summary>
public static class DropZonePoseLook
{
    private static AnimatorController? _building, _crate, _commander;

    /// <summary>
    /// A static constructor runs before the class is first used, so the handler is in place before
    /// any controller is cached. After an engine reset the next read of a property builds its
    /// controller anew.
    /// </summary>
    static DropZonePoseLook() => EngineLoop.AddResetHandler(() => _building = _crate = _commander = null);

    public static AnimatorController Building => _building ??= BuildBuilding();

    public static AnimatorController Crate => _crate ??= BuildCrate();

    public static AnimatorController Commander => _commander ??= BuildCommander();

    private static AnimatorController BuildBuilding()
    {
        var controller = new AnimatorController("DropZoneBuilding");
        var layer = controller.AddLayer("Base");
        layer.AddState(DropZone.IdleState, new AnimationClip(DropZone.IdleState, 1f, true, (a, _, w) => Door(a, 0f, w)));
        layer.AddState(DropZone.IdleOpenState, new AnimationClip(DropZone.IdleOpenState, 1f, true, (a, _, w) => Door(a, 1f, w)));
        // Dividing by the clip's length gives progress from 0 to 1: at 0.4 s the door is half
        // open, 0.24 up. It ends at 1, the pose IdleOpenState holds, so going on to that state
        // shows no jump.
        layer.AddState(DropZone.OpenState, new AnimationClip(DropZone.OpenState, 0.8f, false, (a, t, w) => Door(a, Smooth(t / 0.8f), w)));
        return controller;
    }

    private static AnimatorController BuildCrate()
    {
        var controller = new AnimatorController("DropZoneCrate");
        var layer = controller.AddLayer("Base");
        layer.AddState(BoxedLootAnimations.InitState, new AnimationClip(BoxedLootAnimations.InitState, 1f, true, (a, _, w) => Lid(a, 0f, w)));
        // Half a sine turn fits the 0.5 s loop, so the lid rattles once per loop: 0.04 at 0.25 s
        // is 4.4 degrees, and it is shut again where the loop restarts.
        layer.AddState(BoxedLootAnimations.IdleCloseState, new AnimationClip(BoxedLootAnimations.IdleCloseState, 0.5f, true,
            (a, t, w) => Lid(a, 0.04f * MathF.Abs(MathF.Sin(t * 2f * MathF.PI)), w)));
        layer.AddState(BoxedLootAnimations.OpenState, new AnimationClip(BoxedLootAnimations.OpenState, 0.3f, false, (a, t, w) => Lid(a, Smooth(t / 0.3f), w)));
        layer.AddState(BoxedLootAnimations.CloseState, new AnimationClip(BoxedLootAnimations.CloseState, 0.3f, false, (a, t, w) => Lid(a, 1f - Smooth(t / 0.3f), w)));
        return controller;
    }

    private static AnimatorController BuildCommander()
    {
        var controller = new AnimatorController("DropZoneCommander");
        var layer = controller.AddLayer("Base");
        layer.AddState(DropZone.CommanderIdleState, new AnimationClip(DropZone.CommanderIdleState, 2.4f, true, (a, t, w) =>
        {
            Pose(a, RigPart.Body, new Vector3(0f, 0.012f * MathF.Sin(t / 2.4f * 2f * MathF.PI), 0f), Vector3.Zero, w);
            Pose(a, RigPart.Arms, new Vector3(0f, -0.06f, -0.06f), new Vector3(60f, 0f, 0f), w);
        }));
        layer.AddState(DropZone.CommanderWavingState, new AnimationClip(DropZone.CommanderWavingState, 0.6f, true, (a, t, w) =>
        {
            var wave = MathF.Sin(t / 0.6f * 2f * MathF.PI);
            Pose(a, RigPart.Arms, new Vector3(0f, 0.16f, 0f), new Vector3(-150f, 0f, 25f * wave), w);
            Pose(a, RigPart.Body, Vector3.Zero, new Vector3(0f, 0f, 5f * wave), w);
            Pose(a, RigPart.Head, Vector3.Zero, new Vector3(-10f, 0f, 0f), w);
        }));
        return controller;
    }

    // The door slides up into the depot's roof.
    private static void Door(Animator animator, float open, float weight) => Pose(animator, RigPart.Body, new Vector3(0f, 0.48f * open, 0f), Vector3.Zero, weight);

    // The lid swings back about its hinge.
    private static void Lid(Animator animator, float open, float weight) => Pose(animator, RigPart.Turret, Vector3.Zero, new Vector3(-110f * open, 0f, 0f), weight);

    private static float Smooth(float k)
    {
        // Clamping keeps a time past the clip's end at the final pose. The curve starts and stops
        // gently: 0.25 gives about 0.16, 0.5 gives 0.5.
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>
    /// The rig must sit on the animator's own object; without one the pose is dropped silently.
    /// </summary>
    private static void Pose(Animator animator, RigPart part, Vector3 position, Vector3 euler, float weight) =>
        animator.GetComponent<UnitRig>()?.Add(part, position, euler, weight);
}
