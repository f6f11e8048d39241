using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>
/// The regular and bold fonts labels draw with: the system's sans TrueType fonts at a large base size
/// (scaled down when drawn), else Raylib's built-in font for both.
/// </summary>
public sealed class FontSet : IFontMetrics, IDisposable
{
    private const int BaseSize = 64;
    private readonly bool _ownsFonts;

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when no system font was found and both faces are Raylib's built-in pixel font.</summary>
    public bool IsBuiltIn => !_ownsFonts;

    private FontSet(Font regular, Font bold, bool ownsFonts)
    {
        Regular = regular;
        Bold = bold;
        _ownsFonts = ownsFonts;
    }

    public static FontSet Load()
    {
        var regularFile = SystemFontFinder.Find("sans");
        if (regularFile is null)
        {
            Log.Warning("No system TrueType font found; drawing text with the built-in font.");
            var builtIn = Raylib.GetFontDefault();
            return new FontSet(builtIn, builtIn, ownsFonts: false);
        }

        var boldFile = SystemFontFinder.Find("sans:bold") ?? regularFile;
        var codepoints = Codepoints();
        var regular = LoadOne(regularFile, codepoints);
        var bold = boldFile == regularFile ? regular : LoadOne(boldFile, codepoints);
        Log.Info($"Text font: {regularFile}");
        return new FontSet(regular, bold, ownsFonts: true);
    }

    private static Font LoadOne(string file, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    // Printable Latin-1 plus the few symbols labels use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2717, 0x221E, 0x2212]);
        return [.. list];
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    public float Advance(int codepoint, float size, bool bold)
    {
        var font = For(bold);
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        return advance * size / font.BaseSize;
    }

    public float LineHeight(float size) => size * 1.2f;

    public void Dispose()
    {
        if (!_ownsFonts) return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
