namespace Korvessa.Engine;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with a material. <see cref="sharedMaterial"/> may be shared by
/// many renderers; reading <see cref="material"/> gives this renderer its own copy first, so changing it does not
/// change the others.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> _enabledRenderers = [];

    private Material? _shared;
    private bool _ownsMaterial;

    /// <summary>Enabled renderers on active objects, for the host to draw.</summary>
    public static IReadOnlyList<MeshRenderer> All => _enabledRenderers;

    public Material? sharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = _shared is null ? new Material() : new Material(_shared);
                _ownsMaterial = true;
            }

            return _shared!;
        }
        set
        {
            _shared = value;
            _ownsMaterial = true;
        }
    }

    public bool castShadows { get; set; } = true;

    public Mesh? mesh => GetComponent<MeshFilter>()?.mesh;

    /// <summary>World bounds of the mesh (its local bounds' corners through the transform).</summary>
    public Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            var local = m.bounds;
            var matrix = transform.localToWorldMatrix;
            var b = new Bounds(System.Numerics.Vector3.Transform(local.center, matrix), System.Numerics.Vector3.Zero);
            var lo = local.min;
            var hi = local.max;
            for (int i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                b.Encapsulate(System.Numerics.Vector3.Transform(corner, matrix));
            }

            return b;
        }
    }

    protected override void OnEnable()
    {
        if (!_enabledRenderers.Contains(this)) _enabledRenderers.Add(this);
    }

    protected override void OnDisable() => _enabledRenderers.Remove(this);

    internal static void Reset() => _enabledRenderers.Clear();
}
