using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One cell of the board: its occupant, the drop zone over it and the van's reservation.</summary>
public sealed class Slot : Component
{
    public int X;
    public int Z;
    public Slottable? Item;
    public DropZone? AffiliatedDropZone;
    public bool UsedByVan;
    public MeshRenderer? HighlightQuad;

    // The path finder's cost, estimate and previous step, written on the slots of each path it returns.
    public int Cout = 99999;
    public float Heuristique;
    public Slot? AStarCameFrom;

    public bool HasItem => Item is not null && Item.IsAlive;

    public bool IsOnDropZone => AffiliatedDropZone is not null;

    public bool IsFree => !HasItem && !IsOnDropZone && !UsedByVan;

    public void Init(int x, int z)
    {
        X = x;
        Z = z;
        transform.localPosition = new Vector3(x, 0f, z);
    }

    /// <summary>Shows or hides the highlight quad; the quad is made the first time it is shown.</summary>
    public void SetHighlighted(bool on, Material sharedMaterial)
    {
        if (!on && HighlightQuad is null) return;
        if (HighlightQuad is null)
        {
            var quad = new SceneObject("Highlight", transform);
            quad.transform.localPosition = new Vector3(0f, 0.015f, 0f);
            quad.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            quad.transform.localScale = new Vector3(0.92f);
            quad.AddComponent<MeshFilter>().mesh = Primitives.Get(PrimitiveType.Quad);
            HighlightQuad = quad.AddComponent<MeshRenderer>();
            HighlightQuad.sharedMaterial = sharedMaterial;
            HighlightQuad.castShadows = false;
        }

        HighlightQuad.sceneObject.SetActive(on);
    }
}
