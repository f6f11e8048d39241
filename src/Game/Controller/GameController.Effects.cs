using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Small shared effects of the board: the spent cases the units' weapons throw, the drop-zone commanders' meshes and the factions' colours.</summary>
public sealed partial class GameController
{
    public ParticleEmitter? AmmoFX_WS;
    /// <summary>The commanders' caps by rarity: a field cap, an officer's cap, a beret, a crested helm.</summary>
    public Mesh[] CommanderMeshes = [.. new[] { PrimitiveType.Cube, PrimitiveType.Cylinder, PrimitiveType.Sphere, PrimitiveType.Cone }.Select(t => Primitives.Get(t))];

    /// <summary>The drop-zone factions' colours, at each source type's number.</summary>
    public DropZoneFactionLook[] FactionVisuals = DropZoneFactionLook.Defaults();

    /// <summary>One spent case from <paramref name="root"/>, thrown up, back and to the right.</summary>
    public void PlayAmmoPS(Transform root, Color ammoColor)
    {
        if (!Exists(AmmoFX_WS)) AmmoFX_WS = CreateAmmoEmitter();
        AmmoFX_WS!.Emit(new EmitParams
        {
            position = root.position,
            startColor = ammoColor,
            velocity = 3f * root.up - 2f * root.forward + 2f * root.right,
        });
    }

    /// <summary>The commander mesh of a drop zone's rarity; the last one above rarity 2, none when there are none.</summary>
    public Mesh? GetCommanderByRarity(int rarity) =>
        CommanderMeshes.Length == 0 ? null : rarity > 2 ? CommanderMeshes[^1] : CommanderMeshes[Math.Clamp(rarity, 0, CommanderMeshes.Length - 1)];

    // Brass-coloured flakes that fall and fade; each is emitted by hand.
    private static ParticleEmitter CreateAmmoEmitter()
    {
        var emitter = new SceneObject("AmmoFX_WS").AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.loop = false;
        emitter.rateOverTime = 0f;
        emitter.startLifetime = 0.6f;
        emitter.startSize = 0.06f;
        emitter.gravityModifier = 1.5f;
        emitter.maxParticles = 120;
        emitter.worldSpace = true;
        return emitter;
    }
}
