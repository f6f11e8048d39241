using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>The UI atlas on the GPU, uploaded again when sprites are added.</summary>
public sealed class AtlasTexture : IDisposable
{
    private int _uploadedVersion = -1;

    public Texture2D Texture { get; }

    public AtlasTexture()
    {
        var blank = Raylib.GenImageColor(SpriteAtlas.Size, SpriteAtlas.Size, Raylib_cs.Color.Blank);
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Refresh();
    }

    public void Refresh()
    {
        if (_uploadedVersion == SpriteAtlas.Version) return;
        Raylib.UpdateTexture(Texture, SpriteAtlas.Pixels);
        _uploadedVersion = SpriteAtlas.Version;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
