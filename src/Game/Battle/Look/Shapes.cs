using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Low-polygon parts for the models: a primitive mesh, a shared material, a placement.</summary>
public static class Shapes
{
    public static SceneObject Part(PrimitiveType type, Transform parent, string name, Vector3 position, Vector3 scale, Material material, bool shadows = true)
    {
        var part = new SceneObject(name, parent);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        part.AddComponent<MeshFilter>().mesh = Primitives.Get(type);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.castShadows = shadows;
        return part;
    }

    public static SceneObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Color colour) =>
        Part(PrimitiveType.Cube, parent, name, position, scale, UnitPalette.Lit(colour));

    public static SceneObject Ball(Transform parent, string name, Vector3 position, Vector3 scale, Color colour) =>
        Part(PrimitiveType.Sphere, parent, name, position, scale, UnitPalette.Lit(colour));

    /// <summary>A cylinder standing up; its scale's y is half its height.</summary>
    public static SceneObject Tube(Transform parent, string name, Vector3 position, Vector3 scale, Color colour) =>
        Part(PrimitiveType.Cylinder, parent, name, position, scale, UnitPalette.Lit(colour));

    /// <summary>A cylinder lying along z (a barrel, a wheel's axle turned).</summary>
    public static SceneObject TubeAlongZ(Transform parent, string name, Vector3 position, float diameter, float length, Color colour)
    {
        var tube = Tube(parent, name, position, new Vector3(diameter, length / 2f, diameter), colour);
        tube.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return tube;
    }

    /// <summary>A cylinder lying along x (a wheel seen from the side).</summary>
    public static SceneObject TubeAlongX(Transform parent, string name, Vector3 position, float diameter, float length, Color colour)
    {
        var tube = Tube(parent, name, position, new Vector3(diameter, length / 2f, diameter), colour);
        tube.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        return tube;
    }

    public static SceneObject Pivot(Transform parent, string name, Vector3 position)
    {
        var pivot = new SceneObject(name, parent);
        pivot.transform.localPosition = position;
        return pivot;
    }

    /// <summary>A muzzle flash at a gun's tip: a burst of bright sparks along the gun.</summary>
    public static ParticleEmitter MuzzleFlash(Transform parent, Vector3 position, Color colour)
    {
        var flash = new SceneObject("Muzzle", parent);
        flash.transform.localPosition = position;
        var emitter = BattleEffects.OneShotEmitter(flash, 5, 0.09f, 2.5f, 0.22f, colour, 18f);
        emitter.endSizeFactor = 0.2f;
        emitter.maxParticles = 8;
        return emitter;
    }

    /// <summary>Marks a part as debris that the death throws off.</summary>
    public static SceneObject Eject(SceneObject part, float lift = 6f)
    {
        var ejectable = part.AddComponent<Ejectable>();
        ejectable.Lift = lift;
        ejectable.RandomRadius = 2.5f;
        ejectable.TorqueRadius = 8f;
        return part;
    }
}
