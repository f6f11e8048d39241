namespace Korvessa.Engine;

/// <summary>
/// An off-screen colour target a camera can draw into and the UI can show. This is the description; the host
/// creates the GPU texture for it and recreates it when <see cref="version"/> changes.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        Resize(width, height);
        this.depth = depth;
    }

    public string name { get; set; } = "RenderTexture";
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Depth buffer bits (0 for none).</summary>
    public int depth { get; }

    /// <summary>Samples per pixel asked for (1 for none); a host that cannot multisample draws with one.</summary>
    public int antiAliasing
    {
        get;
        set => field = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(antiAliasing), $"A render texture needs at least one sample per pixel, got {value}");
    } = 1;

    /// <summary>Bumped by every size change and release, so the host knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>False after <see cref="Release"/>; drawing into it or showing it creates it again.</summary>
    public bool IsCreated { get; private set; } = true;

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"A render texture needs a positive size, got {newWidth}x{newHeight}");
        width = newWidth;
        height = newHeight;
        Version++;
    }

    public void Create()
    {
        if (IsCreated) return;
        IsCreated = true;
        Version++;
    }

    public void Release()
    {
        IsCreated = false;
        Version++;
    }
}
