using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The settings popup's icons (haptics, music, sound), painted into the atlas once, in white to sit on a coloured disc.</summary>
public static class SettingsSprites
{
    public const string Haptics = "SettingsHapticsIcon", Music = "SettingsMusicIcon", Sound = "SettingsSoundIcon";

    private static readonly Rgba32 _white = SpritePainter.White;

    public static void Ensure()
    {
        if (SpriteAtlas.Find(Haptics) is not null) return;
        SpriteAtlas.Add(Haptics, 96, 96, PaintHaptics);
        SpriteAtlas.Add(Music, 96, 96, PaintMusic);
        SpriteAtlas.Add(Sound, 96, 96, PaintSound);
    }

    // A phone between two pairs of shaking strokes.
    private static void PaintHaptics(SpritePainter p)
    {
        p.RoundedRect(30, 10, 36, 76, 8, _white);
        p.RoundedRect(35, 18, 26, 56, 4, new Rgba32(255, 255, 255, 90));
        p.Circle(48, 80, 3, new Rgba32(255, 255, 255, 90));
        foreach (var (x, dx) in new[] { (20f, -1f), (76f, 1f) })
        {
            p.Line(new(x, 30), new(x + dx * 6, 40), 5, _white);
            p.Line(new(x + dx * 6, 40), new(x, 50), 5, _white);
            p.Line(new(x, 50), new(x + dx * 6, 60), 5, _white);
            p.Line(new(x + dx * 10, 36), new(x + dx * 14, 48), 4, _white);
            p.Line(new(x + dx * 14, 48), new(x + dx * 10, 58), 4, _white);
        }
    }

    // Two beamed eighth notes.
    private static void PaintMusic(SpritePainter p)
    {
        p.Circle(28, 72, 13, _white);
        p.Circle(70, 64, 13, _white);
        p.RoundedRect(35, 16, 7, 58, 3, _white);
        p.RoundedRect(77, 10, 7, 56, 3, _white);
        p.Polygon([new(35, 16), new(84, 8), new(84, 22), new(35, 30)], _white);
    }

    // A loudspeaker sending two waves.
    private static void PaintSound(SpritePainter p)
    {
        p.RoundedRect(10, 36, 20, 24, 4, _white);
        p.Polygon([new(26, 36), new(52, 14), new(52, 82), new(26, 60)], _white);
        Arc(p, 56, 48, 16, 6);
        Arc(p, 56, 48, 30, 6);
    }

    // The right-hand half of a circle, drawn as short strokes.
    private static void Arc(SpritePainter p, float cx, float cy, float radius, float thickness)
    {
        const int steps = 12;
        for (var i = 0; i < steps; i++)
        {
            var a = -MathF.PI / 3f + i * (2f * MathF.PI / 3f) / steps;
            var b = a + (2f * MathF.PI / 3f) / steps;
            p.Line(new(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a)), new(cx + radius * MathF.Cos(b), cy + radius * MathF.Sin(b)), thickness, _white);
        }
    }
}
