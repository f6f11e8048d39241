namespace Korvessa.Desktop;

/// <summary>
/// Sort keys for one camera's draws. Opaque draws go by pass (the shader variant; the ground's pass last, so the
/// parts standing on it hide its pixels before they are shaded), then group by mesh (one instanced call each)
/// and run near to far inside a mesh, so hidden pixels fail the depth test before they are shaded.
/// See-through draws go by render queue, then far to near, so what is behind shows through.
/// </summary>
public static class DrawKeys
{
    private const int DepthBits = 24;
    private const ulong DepthMask = (1UL << DepthBits) - 1;
    private const int PassShift = 56;
    private const ulong MeshMask = (1UL << (PassShift - DepthBits)) - 1;

    public static ulong Opaque(int meshIndex, float depth, float farPlane, LitPass pass = LitPass.Flat) =>
        ((ulong)pass << PassShift) | (((ulong)(uint)meshIndex & MeshMask) << DepthBits) | (ulong)Quantised(depth, farPlane, DepthMask);

    /// <summary>The mesh an opaque key was made for.</summary>
    public static int MeshOf(ulong opaqueKey) => (int)((opaqueKey >> DepthBits) & MeshMask);

    /// <summary>The pass an opaque key was made for.</summary>
    public static LitPass PassOf(ulong opaqueKey) => (LitPass)(opaqueKey >> PassShift);

    public static ulong Transparent(int renderQueue, float depth, float farPlane) =>
        ((ulong)(uint)Math.Clamp(renderQueue, 0, ushort.MaxValue) << 32) | (uint.MaxValue - (uint)Quantised(depth, farPlane, uint.MaxValue));

    private static ulong Quantised(float depth, float farPlane, ulong steps)
    {
        var share = farPlane > 0f ? depth / farPlane : 0f;
        if (!(share > 0f)) return 0; // behind the eye, or NaN
        return share >= 1f ? steps : (ulong)(share * steps);
    }
}
