using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>
/// The one texture the UI draws from: the sprite atlas in its top-left square (uploaded again when sprites
/// are added) and the fonts' glyphs beside it, copied in once at start, so labels over images never switch
/// textures.
/// </summary>
public sealed unsafe class AtlasTexture : IDisposable
{
    // The built-in font is a pixel font meant for nearest filtering; enlarged copies keep its edges hard.
    private const int BuiltInFontScale = 8;

    private readonly PixelRect[] _regularCells;
    private readonly PixelRect[] _boldCells;
    private int _uploadedVersion = -1;

    public Texture2D Texture { get; }

    public AtlasTexture(FontSet fonts)
    {
        var scale = fonts.IsBuiltIn ? BuiltInFontScale : 1;
        var sameFont = fonts.Bold.Texture.Id == fonts.Regular.Texture.Id;
        GlyphSheet[] sheets = sameFont ? [Sheet(fonts.Regular, scale)] : [Sheet(fonts.Regular, scale), Sheet(fonts.Bold, scale)];
        var layout = UiTextureLayout.Build(SpriteAtlas.Size, sheets);
        _regularCells = layout.Cells[0];
        _boldCells = layout.Cells[^1];

        var blank = Raylib.GenImageColor(layout.Width, layout.Height, Raylib_cs.Color.Blank);
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.UpdateTexture(Texture, layout.Pixels);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Log.Info($"UI texture {layout.Width}x{layout.Height}: sprites and {sheets.Sum(s => s.Regions.Length)} glyphs.");
        Refresh();
    }

    public void Refresh()
    {
        if (_uploadedVersion == SpriteAtlas.Version) return;
        Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, SpriteAtlas.Size, SpriteAtlas.Size), SpriteAtlas.Pixels);
        _uploadedVersion = SpriteAtlas.Version;
    }

    /// <summary>Where glyph <paramref name="index"/> of the regular or bold font sits, padding included; empty for a glyph with no image.</summary>
    public PixelRect Glyph(bool bold, int index) => (bold ? _boldCells : _regularCells)[index];

    // The font's texture read back, with each glyph's region as Raylib draws it: its box grown by the padding.
    private static GlyphSheet Sheet(Font font, int scale)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        var colours = Raylib.LoadImageColors(image);
        var rgba = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(colours, rgba.Length).CopyTo(rgba);
        Raylib.UnloadImageColors(colours);
        var regions = new PixelRect[font.GlyphCount];
        var padding = font.GlyphPadding;
        for (var i = 0; i < regions.Length; i++)
        {
            var rec = font.Recs[i];
            if (rec.Width <= 0f || rec.Height <= 0f) continue;
            regions[i] = new PixelRect((int)rec.X - padding, (int)rec.Y - padding, (int)rec.Width + 2 * padding, (int)rec.Height + 2 * padding);
        }

        var sheet = new GlyphSheet(rgba, image.Width, image.Height, regions, scale);
        Raylib.UnloadImage(image);
        return sheet;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
