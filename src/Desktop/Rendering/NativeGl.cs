using System.Runtime.InteropServices;

namespace Korvessa.Desktop;

/// <summary>The one GL call Raylib does not expose: clearing depth while keeping colour.</summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void ClearDepth()
    {
        try
        {
            GlClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it a later camera simply draws over an earlier one's depth.
        }
    }
}
