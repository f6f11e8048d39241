/*
 * Builds one animator controller in code and caches it for every caller. Each state's clip is a
 * function of time that computes angles and offsets from sines or an eased raise, then hands them
 * with the clip's weight to the character's rig through one helper. All four states pose the same
 * body, head and two arms, so a new state should cover these parts too.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The procedural poses of the dialogue characters, on one base layer: standing at ease, talking with a
/// nod and an open hand, pointing ahead and saluting (those two hold their last pose). One controller serves every character.
/// </summary>
public static class DialoguePoses
{
    public const string Idle = "Idle";
    public const string Talk = "Talk";
    public const string Point = "Point";
    public const string Salute = "Salute";

    private const float RaiseSeconds = 0.25f;
    private static AnimatorController? _controller;

    /// <summary>
    /// An engine reset drops the cached controller, and the next read of the property builds a
    /// fresh one.
    /// </summary>
    static DialoguePoses() => EngineLoop.AddResetHandler(() => _controller = null);

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("DialoguePoses");
        var main = controller.AddLayer("Base");
        main.AddState(Idle, new AnimationClip(Idle, 2.4f, true, (a, t, w) =>
        {
            // One full sine per 2.4 s loop, so the breath is zero at both ends and the loop has no
            // jump. The head's turn uses half a sine: 0 at the start, 4 degrees at 1.2 s, 0 again
            // at 2.4 s, to one side only.
            var breath = MathF.Sin(t / 2.4f * 2f * MathF.PI);
            Pose(a, CharacterPart.Body, new Vector3(0f, 0.008f * breath, 0f), Vector3.Zero, w);
            Pose(a, CharacterPart.Head, Vector3.Zero, new Vector3(2f * breath, 4f * MathF.Sin(t / 2.4f * MathF.PI), 0f), w);
            Pose(a, CharacterPart.LeftArm, Vector3.Zero, new Vector3(0f, 0f, -4f), w);
            Pose(a, CharacterPart.RightArm, Vector3.Zero, new Vector3(0f, 0f, 4f), w);
        }));
        main.AddState(Talk, new AnimationClip(Talk, 1.2f, true, (a, t, w) =>
        {
            // The absolute value of the beat gives two nods and two lifts per loop, while the
            // signed beat sways the body and head once each way.
            var beat = MathF.Sin(t / 1.2f * 2f * MathF.PI);
            Pose(a, CharacterPart.Body, new Vector3(0f, 0.01f * MathF.Abs(beat), 0f), new Vector3(0f, 4f * beat, 0f), w);
            Pose(a, CharacterPart.Head, Vector3.Zero, new Vector3(-8f * MathF.Abs(beat), 6f * beat, 0f), w);
            Pose(a, CharacterPart.LeftArm, Vector3.Zero, new Vector3(-35f - 10f * beat, 0f, -12f), w);
            Pose(a, CharacterPart.RightArm, Vector3.Zero, new Vector3(0f, 0f, 5f), w);
        }));
        main.AddState(Point, new AnimationClip(Point, 1.6f, false, (a, t, w) =>
        {
            var raise = Raise(t);
            // The sway is back at zero at 1.6 s, so the arm holds at exactly -95 degrees.
            var hold = 3f * MathF.Sin(t / 1.6f * 2f * MathF.PI);
            Pose(a, CharacterPart.Body, Vector3.Zero, new Vector3(0f, -10f * raise, 0f), w);
            Pose(a, CharacterPart.Head, Vector3.Zero, new Vector3(-4f, -8f * raise, 0f), w);
            Pose(a, CharacterPart.RightArm, Vector3.Zero, new Vector3((-95f + hold) * raise, 0f, 18f * raise), w);
            Pose(a, CharacterPart.LeftArm, Vector3.Zero, new Vector3(0f, 0f, -6f), w);
        }));
        main.AddState(Salute, new AnimationClip(Salute, 1.6f, false, (a, t, w) =>
        {
            // Fast at first, then easing out: at 0.125 s the raise is 1 - 0.5 * 0.5 = 0.75.
            var raise = Raise(t);
            Pose(a, CharacterPart.Body, new Vector3(0f, 0.01f * raise, 0f), new Vector3(-3f * raise, 0f, 0f), w);
            Pose(a, CharacterPart.Head, Vector3.Zero, new Vector3(-5f * raise, 0f, 0f), w);
            Pose(a, CharacterPart.RightArm, Vector3.Zero, new Vector3(-168f * raise, 0f, -25f * raise), w);
            Pose(a, CharacterPart.LeftArm, Vector3.Zero, new Vector3(0f, 0f, -2f), w);
        }));
        return controller;
    }

    // The arm goes up over the first quarter second and the pose holds once its clip has played.
    private static float Raise(float t) => t >= RaiseSeconds ? 1f : 1f - (1f - t / RaiseSeconds) * (1f - t / RaiseSeconds);

    /// <summary>
    /// An animator whose object has no rig is left unposed, without an error.
    /// </summary>
    private static void Pose(Animator animator, CharacterPart part, Vector3 position, Vector3 euler, float weight) =>
        animator.GetComponent<CharacterRig>()?.Add(part, position, euler, weight);
}
