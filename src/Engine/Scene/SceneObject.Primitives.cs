/*
 * Builds a ready-made object from a new SceneObject by adding a mesh, a renderer and a collider
 * chosen by shape, each attached as it is added.
 */
using System.Numerics;

namespace Korvessa.Engine;

public sealed partial class SceneObject
{
    /// <summary>An object showing a primitive shape, with a white material and a collider that fits it.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new SceneObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().mesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(type.ToString());
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Cylinder:
            case PrimitiveType.Capsule:
            case PrimitiveType.Cone:
                // These three shapes share one upright box, twice as tall as it is wide, instead
                // of a collider that follows their curves.
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
                break;
            case PrimitiveType.Plane:
                // Zero height on Y makes this collider flat in XZ; the quad's is flat in XY.
                go.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
                break;
            case PrimitiveType.Quad:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f);
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }

        return go;
    }
}
