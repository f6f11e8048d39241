using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Builds the 3D chest of each chest kind from primitives (no art is supplied) and registers it as
/// the template its <see cref="ChestDefinition.ChestPrefab"/> names. Its colour follows the
/// highest rarity the chest guarantees; its lid opens in the animator state "Open".
/// </summary>
public static class ChestModels
{
    public const string IdleState = "Idle";
    public const string OpenState = "Open";

    // Positive about x lifts the front edge: the lid swings up and back on its hinge.
    private const float LidOpenDegrees = 110f;

    private static readonly Color[] _rarityColours =
    [
        new(0.55f, 0.36f, 0.2f, 1f), // wood
        new(0.75f, 0.77f, 0.8f, 1f), // silver
        new(0.95f, 0.76f, 0.2f, 1f), // gold
        new(0.58f, 0.3f, 0.85f, 1f), // legendary purple
    ];

    /// <summary>Registers the template of every chest kind of the deck that has none yet.</summary>
    public static void Register(CardsDeck deck)
    {
        foreach (var chest in deck.Chests)
        {
            if (string.IsNullOrEmpty(chest.ChestPrefab) || Templates.Contains(chest.ChestPrefab)) continue;
            var colour = _rarityColours[(int)chest.GetMaximumRarity()];
            Templates.Register(chest.ChestPrefab, () => Build(chest.DisplayName, colour));
        }
    }

    private static SceneObject Build(string name, Color colour)
    {
        var root = new SceneObject(string.IsNullOrEmpty(name) ? "Chest" : name);
        var chest = root.AddComponent<Chest>();

        Part(PrimitiveType.Cube, "Body", root.transform, new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 0.7f), colour);
        var hinge = new SceneObject("LidHinge", root.transform);
        hinge.transform.localPosition = new Vector3(0, 0.6f, 0.35f);
        Part(PrimitiveType.Cube, "Lid", hinge.transform, new Vector3(0, 0.1f, -0.35f), new Vector3(1.02f, 0.2f, 0.72f), new Color(colour.r * 0.85f, colour.g * 0.85f, colour.b * 0.85f, colour.a));
        Part(PrimitiveType.Cube, "Lock", root.transform, new Vector3(0, 0.55f, -0.37f), new Vector3(0.16f, 0.2f, 0.05f), new Color(0.2f, 0.2f, 0.2f, 1f));

        chest.Outline = Part(PrimitiveType.Cube, "Outline", root.transform, new Vector3(0, 0.4f, 0), new Vector3(1.1f, 0.9f, 0.8f), Color.white.WithAlpha(0.25f));

        var fx = new SceneObject("FX", root.transform);
        fx.transform.localPosition = new Vector3(0, 0.7f, 0);
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.loop = false;
        emitter.rateOverTime = 0;
        emitter.startColor = colour;
        emitter.bursts.Add(new ParticleEmitter.Burst(0, 30));

        var animator = root.AddComponent<Animator>();
        animator.controller = Controller(chest, hinge.transform, chest.OpeningDuration);
        return root;
    }

    private static SceneObject Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color colour)
    {
        var part = SceneObject.CreatePrimitive(type, name);
        part.transform.SetParent(parent, false);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        part.GetComponent<MeshRenderer>()!.material.color = colour;
        return part;
    }

    // The effect is released once per opening, when the lid is most of the way up.
    private static AnimatorController Controller(Chest chest, Transform lid, float openSeconds)
    {
        var controller = new AnimatorController("Chest");
        var layer = controller.AddLayer("Base");
        var released = false;
        layer.AddState(IdleState, new AnimationClip(IdleState, 1, true, (_, _, _) => lid.localRotation = Quaternion.Identity));
        layer.AddState(OpenState, new AnimationClip(OpenState, openSeconds, false, (_, time, _) =>
        {
            var opened = Math.Clamp(time / openSeconds, 0f, 1f);
            lid.localRotation = Quaternion.Euler(LidOpenDegrees * opened, 0, 0);
            if (opened < FXReleasedAt) released = false;
            else if (!released)
            {
                released = true;
                chest.PlayFX();
            }
        }));
        return controller;
    }

    private const float FXReleasedAt = 0.6f;
}
