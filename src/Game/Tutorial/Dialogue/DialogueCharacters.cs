/*
 * Builds the two dialogue speakers as scene objects, each from a template that runs its build
 * method. A build method first creates a Body, which makes the shared figure, registers its
 * movable pivots with a CharacterRig and adds the Animator, then hangs the character's own kit on
 * the pivots Body exposes, and returns the root from Finish. Kit must be parented to the pivot it
 * should move with, because the rig moves only those pivots. The dialogue booth places the
 * finished root and finds the Animator below it.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The characters who speak in dialogues, built from primitives like the soldiers: the sergeant in an olive
/// uniform with a peaked cap and stripes, the engineer in blue overalls with a hard hat and a wrench. Their
/// template names are the character ids the dialogue text uses.
/// </summary>
public static class DialogueCharacters
{
    public const string SergeantID = "Sergeant";
    public const string EngineerID = "Engineer";

    /// <summary>
    /// The build methods are handed over, not called here: the colours they read are declared
    /// further down and are not yet set. Static initialisers run in textual order, so All must stay
    /// below both templates or it would hold nulls.
    /// </summary>
    public static readonly Template Sergeant = new(SergeantID, BuildSergeant);
    public static readonly Template Engineer = new(EngineerID, BuildEngineer);

    /// <summary>Every dialogue character, as the game scene hands them to the controller.</summary>
    public static IReadOnlyList<Template> All { get; } = [Sergeant, Engineer];

    private static readonly Color _olive = new(0.36f, 0.43f, 0.24f);
    /// <summary>
    /// Shared by the sergeant's trousers, cap peak and belt.
    /// </summary>
    private static readonly Color _oliveDark = new(0.25f, 0.3f, 0.17f);
    private static readonly Color _capBand = new(0.55f, 0.12f, 0.1f);
    /// <summary>
    /// Also colours the medal.
    /// </summary>
    private static readonly Color _stripe = new(0.95f, 0.78f, 0.3f);
    private static readonly Color _hair = new(0.2f, 0.14f, 0.1f);
    private static readonly Color _overalls = new(0.2f, 0.38f, 0.66f);
    private static readonly Color _shirt = new(0.85f, 0.52f, 0.2f);
    /// <summary>
    /// Also colours the pocket on the bib.
    /// </summary>
    private static readonly Color _hardHat = new(0.98f, 0.8f, 0.12f);
    private static readonly Color _lens = new(0.45f, 0.75f, 0.85f);
    /// <summary>
    /// Worn by both characters as boots, and used for the engineer's goggle strap.
    /// </summary>
    private static readonly Color _boot = new(0.16f, 0.13f, 0.11f);

    private static SceneObject BuildSergeant()
    {
        var body = new Body(SergeantID, _olive, _olive, _oliveDark);
        var head = body.Head;
        // Peaked cap with its red band, and a heavy moustache.
        Shapes.Tube(head, "Cap", new Vector3(0f, 0.15f, 0f), new Vector3(0.36f, 0.06f, 0.36f), _olive);
        Shapes.Tube(head, "CapBand", new Vector3(0f, 0.1f, 0f), new Vector3(0.35f, 0.025f, 0.35f), _capBand);
        // Reaches from z 0.11 to 0.23, so it juts out past the face, whose front is at 0.15.
        Shapes.Box(head, "Peak", new Vector3(0f, 0.08f, 0.17f), new Vector3(0.26f, 0.025f, 0.12f), _oliveDark);
        Shapes.Box(head, "Moustache", new Vector3(0f, -0.06f, 0.15f), new Vector3(0.16f, 0.04f, 0.04f), _hair);
        Shapes.Box(head, "BrowL", new Vector3(-0.06f, 0.04f, 0.15f), new Vector3(0.07f, 0.02f, 0.02f), _hair);
        Shapes.Box(head, "BrowR", new Vector3(0.06f, 0.04f, 0.15f), new Vector3(0.07f, 0.02f, 0.02f), _hair);
        // The sergeant's stripes on both sleeves, a belt and a medal.
        foreach (var arm in new[] { body.LeftArm, body.RightArm })
        {
            // The stripes sit at -0.1, -0.135 and -0.17 below the shoulder. At 0.125 wide they
            // stand just proud of the 0.12 sleeve; at equal size the surfaces would coincide.
            for (var i = 0; i < 3; i++)
                Shapes.Box(arm, "Stripe" + i, new Vector3(0f, -0.1f - 0.035f * i, 0f), new Vector3(0.125f, 0.015f, 0.125f), _stripe);
        }

        // Slightly larger than the 0.42 by 0.26 torso, so it shows all round.
        Shapes.Box(body.Torso, "Belt", new Vector3(0f, 0.02f, 0f), new Vector3(0.43f, 0.05f, 0.27f), _oliveDark);
        Shapes.Ball(body.Torso, "Medal", new Vector3(-0.1f, 0.3f, 0.135f), new Vector3(0.05f, 0.05f, 0.02f), _stripe);
        return body.Finish();
    }

    private static SceneObject BuildEngineer()
    {
        var body = new Body(EngineerID, _overalls, _shirt, _overalls);
        var head = body.Head;
        // Hard hat with its brim, goggles pushed up on it.
        Shapes.Ball(head, "HardHat", new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.26f, 0.36f), _hardHat);
        Shapes.Tube(head, "Brim", new Vector3(0f, 0.07f, 0.02f), new Vector3(0.42f, 0.012f, 0.42f), _hardHat);
        Shapes.Box(head, "GoggleStrap", new Vector3(0f, 0.15f, 0f), new Vector3(0.37f, 0.03f, 0.37f), _boot);
        // A tube stands upright by default; the quarter turn about x lays its axis along z, so the
        // flat lens faces forward.
        Shapes.Tube(head, "LensL", new Vector3(-0.06f, 0.16f, 0.175f), new Vector3(0.07f, 0.015f, 0.07f), _lens).transform.localRotation =
            Quaternion.Euler(90f, 0f, 0f);
        Shapes.Tube(head, "LensR", new Vector3(0.06f, 0.16f, 0.175f), new Vector3(0.07f, 0.015f, 0.07f), _lens).transform.localRotation =
            Quaternion.Euler(90f, 0f, 0f);
        // The overalls' bib and straps over the orange shirt, and the wrench in the right hand.
        Shapes.Box(body.Torso, "Bib", new Vector3(0f, 0.16f, 0.13f), new Vector3(0.28f, 0.22f, 0.02f), _overalls);
        // Spans y 0.25 to 0.41, overlapping the bib's top edge at 0.27 so no gap shows.
        Shapes.Box(body.Torso, "StrapL", new Vector3(-0.11f, 0.33f, 0.13f), new Vector3(0.05f, 0.16f, 0.02f), _overalls);
        Shapes.Box(body.Torso, "StrapR", new Vector3(0.11f, 0.33f, 0.13f), new Vector3(0.05f, 0.16f, 0.02f), _overalls);
        // The bib's front face is at z 0.14, and this 0.01 thick box centred on 0.145 rests
        // exactly on it.
        Shapes.Box(body.Torso, "Pocket", new Vector3(0f, 0.14f, 0.145f), new Vector3(0.12f, 0.08f, 0.01f), _hardHat);
        // Parented to the arm's pivot at hand height, so the wrench swings with the arm.
        var wrench = Shapes.Pivot(body.RightArm, "Wrench", new Vector3(0f, -0.42f, 0.04f));
        Shapes.Box(wrench.transform, "Handle", new Vector3(0f, 0f, 0.1f), new Vector3(0.035f, 0.035f, 0.24f), UnitPalette.Iron);
        Shapes.Box(wrench.transform, "Jaw", new Vector3(0f, 0f, 0.23f), new Vector3(0.09f, 0.035f, 0.05f), UnitPalette.Iron);
        return body.Finish();
    }

    // The figure both characters share: legs, torso, head and two arms hanging from the shoulders.
    private sealed class Body
    {
        private readonly SceneObject _root;
        private readonly CharacterRig _rig;

        /// <summary>
        /// The order of the pivots matters: neck and arms hang from the body pivot and follow it,
        /// while boots and legs hang from the visual and stay put when the body is posed.
        /// </summary>
        public Body(string id, Color uniform, Color sleeves, Color trousers)
        {
            _root = new SceneObject(id);
            var visual = Shapes.Pivot(_root.transform, "Visual", Vector3.Zero);
            _rig = visual.AddComponent<CharacterRig>();
            Shapes.Box(visual.transform, "Boots", new Vector3(0f, 0.06f, 0.02f), new Vector3(0.34f, 0.12f, 0.26f), _boot);
            Shapes.Box(visual.transform, "Legs", new Vector3(0f, 0.3f, 0f), new Vector3(0.32f, 0.38f, 0.2f), trousers);
            // The pivot is at hip height, 0.48, just under the top of the legs at 0.49, so the
            // torso leans from the hips.
            var bodyPivot = Shapes.Pivot(visual.transform, "Body", new Vector3(0f, 0.48f, 0f));
            Shapes.Box(bodyPivot.transform, "Torso", new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.46f, 0.26f), uniform);
            // Kit worn on the torso hangs from a pivot at its base, not from the scaled box.
            Torso = Shapes.Pivot(bodyPivot.transform, "TorsoParts", Vector3.Zero).transform;
            var neck = Shapes.Pivot(bodyPivot.transform, "Neck", new Vector3(0f, 0.5f, 0f));
            Shapes.Tube(neck.transform, "NeckSkin", new Vector3(0f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.1f), UnitPalette.Skin);
            // The face is 0.32 high and centred 0.16 above the neck, so its lowest point meets the
            // neck pivot.
            Head = Shapes.Pivot(neck.transform, "Head", new Vector3(0f, 0.16f, 0f)).transform;
            Shapes.Ball(Head, "Face", Vector3.Zero, new Vector3(0.3f, 0.32f, 0.3f), UnitPalette.Skin);
            Shapes.Ball(Head, "Nose", new Vector3(0f, -0.01f, 0.15f), new Vector3(0.05f), UnitPalette.Skin);
            Shapes.Ball(Head, "EyeL", new Vector3(-0.055f, 0.02f, 0.135f), new Vector3(0.035f), UnitPalette.Gunmetal);
            Shapes.Ball(Head, "EyeR", new Vector3(0.055f, 0.02f, 0.135f), new Vector3(0.035f), UnitPalette.Gunmetal);
            LeftArm = Arm(bodyPivot.transform, "LeftArm", -1f, sleeves);
            RightArm = Arm(bodyPivot.transform, "RightArm", 1f, sleeves);
            _rig.Set(CharacterPart.Body, bodyPivot.transform);
            // The neck is registered rather than the Head pivot, so the head tilts about its base
            // and not its centre.
            _rig.Set(CharacterPart.Head, neck.transform);
            _rig.Set(CharacterPart.LeftArm, LeftArm);
            _rig.Set(CharacterPart.RightArm, RightArm);
            // Sits beside the rig, below the root; both characters share one controller, so a pose
            // name works for either.
            var animator = visual.AddComponent<Animator>();
            animator.controller = DialoguePoses.Controller;
        }

        public Transform Torso { get; }

        /// <summary>
        /// An unscaled pivot at the centre of the face: kit sizes and offsets are not stretched.
        /// </summary>
        public Transform Head { get; }

        public Transform LeftArm { get; }

        public Transform RightArm { get; }

        /// <summary>
        /// Nothing is left to assemble; the root already holds whatever was parented under its
        /// pivots.
        /// </summary>
        public SceneObject Finish() => _root;

        /// <summary>
        /// Side is -1 for left and 1 for right, and only mirrors the x offset.
        /// </summary>
        private static Transform Arm(Transform body, string name, float side, Color sleeve)
        {
            // The pivot is at the top of the arm, so rotation swings it from the shoulder. At 0.26
            // out, the sleeve's inner edge is at 0.20, tucked 0.01 into the torso's side at 0.21.
            var shoulder = Shapes.Pivot(body, name, new Vector3(0.26f * side, 0.42f, 0f));
            Shapes.Box(shoulder.transform, "Sleeve", new Vector3(0f, -0.17f, 0f), new Vector3(0.12f, 0.36f, 0.12f), sleeve);
            // The top of the hand, at -0.34, overlaps the sleeve's end at -0.35.
            Shapes.Ball(shoulder.transform, "Hand", new Vector3(0f, -0.39f, 0f), new Vector3(0.1f), UnitPalette.Skin);
            return shoulder.transform;
        }
    }
}
