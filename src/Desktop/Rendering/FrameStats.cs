namespace Korvessa.Desktop;

/// <summary>
/// Per-frame counts of the work sent to the GPU, kept by the renderers and read by the host's frame-time line.
/// rlgl batches quads behind our back, so a texture switch counts as the draw call that ends a batch.
/// </summary>
public static class FrameStats
{
    private static uint _boundTexture;

    public static int DrawCalls { get; private set; }
    public static int TextureSwitches { get; private set; }

    /// <summary>A mesh or batch sent on its own.</summary>
    public static void CountDrawCall() => DrawCalls++;

    /// <summary>Call before binding a texture for drawing; counts only real changes.</summary>
    public static void CountTexture(uint textureId)
    {
        if (textureId == _boundTexture) return;
        _boundTexture = textureId;
        TextureSwitches++;
        DrawCalls++;
    }

    /// <summary>Starts the counts of a new frame; a frame starts with no texture bound.</summary>
    public static void BeginFrame()
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        _boundTexture = 0;
    }
}
