using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The card illustrations, drawn rather than shipped: each card gets an emblem painted under its
/// <see cref="CardDefinition.Illustration"/> name, its symbol chosen by the card's kind and its colours and
/// details by a stable hash of its id, so a card looks the same on every run. Also the inline sprites the
/// card texts name by index: the mission flag of the lock tag and a small card per rarity.
/// </summary>
public static class CardEmblems
{
    /// <summary>Painted small to spare the shared atlas; drawn at 128 units and scaled down.</summary>
    public const int Size = 96;
    private const float Design = 128f;
    public const string MissionFlag = "CardInlineMissionFlag";
    public const string RarityIconPrefix = "CardInlineRarity";

    private static readonly Rgba32 _outline = new(34, 26, 22);
    private static readonly Rgba32 _light = new(255, 248, 232);

    // Background and symbol tones the hash picks from: dark field, lighter rays, bright symbol.
    private static readonly (Rgba32 Field, Rgba32 Rays, Rgba32 Symbol)[] _palettes =
    [
        (new Rgba32(46, 74, 54), new Rgba32(70, 110, 76), new Rgba32(196, 232, 120)),
        (new Rgba32(40, 62, 104), new Rgba32(62, 96, 150), new Rgba32(130, 206, 255)),
        (new Rgba32(104, 44, 40), new Rgba32(150, 70, 56), new Rgba32(255, 170, 90)),
        (new Rgba32(84, 60, 30), new Rgba32(128, 96, 46), new Rgba32(255, 214, 92)),
        (new Rgba32(70, 40, 96), new Rgba32(104, 66, 140), new Rgba32(226, 168, 255)),
        (new Rgba32(36, 80, 86), new Rgba32(56, 120, 124), new Rgba32(140, 240, 220)),
    ];

    /// <summary>The card's illustration, painted on first use.</summary>
    public static Sprite? For(CardDefinition card)
    {
        var name = string.IsNullOrEmpty(card.Illustration) ? "Card_" + card.ID : card.Illustration;
        if (SpriteAtlas.Find(name) is { } existing) return existing;
        try
        {
            return SpriteAtlas.Add(name, Size, Size, p => Paint(new Scaled(p, Size / Design), card));
        }
        catch (InvalidOperationException e)
        {
            // A full atlas costs the picture, not the tile.
            Log.Error("Card " + card.ID + " has no illustration: " + e.Message);
            return null;
        }
    }

    /// <summary>A stable 32-bit hash (FNV-1a): the runtime's string hash changes from run to run.</summary>
    public static uint Hash(string id)
    {
        var hash = 2166136261u;
        foreach (var c in id)
        {
            hash ^= c;
            hash *= 16777619u;
        }

        return hash;
    }

    /// <summary>The symbol drawn for a kind of card.</summary>
    public enum Symbol
    {
        Shield,
        Burst,
        Rising,
        Target,
    }

    // Drop-zone cards are multipliers too: the narrower kind is tested first.
    public static Symbol SymbolOf(CardDefinition card) => card switch
    {
        DropZoneCardDefinition => Symbol.Target,
        CardinalCardDefinition => Symbol.Shield,
        MultiplierCardDefinition => Symbol.Burst,
        _ => Symbol.Rising,
    };

    private static void Paint(Scaled p, CardDefinition card)
    {
        var hash = Hash(card.ID);
        var palette = _palettes[hash % (uint)_palettes.Length];
        var variant = (int)(hash >> 8) % 3;
        Background(p, palette.Field, palette.Rays, 8 + (int)(hash >> 12) % 5, (hash >> 16) % 360);
        switch (SymbolOf(card))
        {
            case Symbol.Shield:
                Shield(p, palette.Symbol, 2 + variant);
                break;
            case Symbol.Burst:
                Burst(p, palette.Symbol, 6 + variant * 2);
                break;
            case Symbol.Rising:
                Rising(p, palette.Symbol, 3 + (int)(hash >> 4) % 2, (int)(hash >> 20) % 3, variant);
                break;
            default:
                Target(p, palette.Symbol, variant);
                break;
        }
    }

    // A disc of alternating rays inside a dark rim.
    private static void Background(Scaled p, Rgba32 field, Rgba32 rays, int count, float startDegrees)
    {
        const float c = Design / 2f;
        p.Circle(c, c, 62, _outline);
        p.Circle(c, c, 57, field);
        var step = 360f / count;
        for (var i = 0; i < count; i++)
        {
            var a0 = (startDegrees + i * step) * Mathf.Deg2Rad;
            var a1 = a0 + step * 0.5f * Mathf.Deg2Rad;
            p.Polygon([new(c, c), At(c, c, 56, a0), At(c, c, 56, (a0 + a1) / 2f), At(c, c, 56, a1)], rays);
        }

        p.Ring(c, c, 58, 4, new Rgba32(255, 255, 255, 60));
    }

    // Cardinal cards count something: a shield with stacked chevrons, one per variant step.
    private static void Shield(Scaled p, Rgba32 symbol, int chevrons)
    {
        p.Polygon([new(28, 24), new(100, 24), new(100, 66), new(64, 108), new(28, 66)], _outline);
        p.Polygon([new(34, 30), new(94, 30), new(94, 64), new(64, 100), new(34, 64)], symbol);
        var top = 40f;
        var gap = 46f / chevrons;
        for (var i = 0; i < chevrons; i++)
        {
            var y = top + i * gap;
            p.Polygon([new(42, y), new(64, y + 12), new(86, y), new(86, y + 8), new(64, y + 20), new(42, y + 8)], _outline);
        }
    }

    // Multiplier cards: a star burst carrying a bold cross.
    private static void Burst(Scaled p, Rgba32 symbol, int points)
    {
        const float c = Design / 2f;
        var outer = new Vector2[points * 2];
        var inner = new Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var angle = (i * 180f / points - 90f) * Mathf.Deg2Rad;
            outer[i] = At(c, c, i % 2 == 0 ? 50 : 30, angle);
            inner[i] = At(c, c, i % 2 == 0 ? 44 : 25, angle);
        }

        p.Polygon(outer, _outline);
        p.Polygon(inner, symbol);
        p.Line(new Vector2(50, 50), new Vector2(78, 78), 11, _outline);
        p.Line(new Vector2(78, 50), new Vector2(50, 78), 11, _outline);
        p.Line(new Vector2(50, 50), new Vector2(78, 78), 5, _light);
        p.Line(new Vector2(78, 50), new Vector2(50, 78), 5, _light);
    }

    // Percentage cards: rising bars in a frame (square, round or diamond) under a mark (arrow, plus or star).
    private static void Rising(Scaled p, Rgba32 symbol, int bars, int frame, int mark)
    {
        var dark = new Rgba32(24, 28, 38);
        switch (frame)
        {
            case 1:
                p.Circle(64, 66, 42, _outline);
                p.Circle(64, 66, 37, dark);
                break;
            case 2:
                p.Polygon([new(64, 18), new(110, 64), new(64, 110), new(18, 64)], _outline);
                p.Polygon([new(64, 25), new(103, 64), new(64, 103), new(25, 64)], dark);
                break;
            default:
                p.RoundedRect(24, 28, 80, 76, 14, _outline);
                p.RoundedRect(29, 33, 70, 66, 11, dark);
                break;
        }

        var width = 48f / bars;
        for (var i = 0; i < bars; i++)
        {
            var height = 14f + i * (34f / bars);
            var left = 40f + i * width;
            p.RoundedRect(left, 90 - height, width - 4, height, 3, symbol);
        }

        switch (mark)
        {
            case 1:
                p.RoundedRect(72, 36, 10, 30, 3, _light);
                p.RoundedRect(62, 46, 30, 10, 3, _light);
                break;
            case 2:
                var star = new Vector2[10];
                for (var i = 0; i < star.Length; i++) star[i] = At(78, 48, i % 2 == 0 ? 15 : 6, (i * 36f - 90f) * Mathf.Deg2Rad);
                p.Polygon(star, _light);
                break;
            default:
                p.Polygon([new(80, 32), new(92, 48), new(84, 48), new(84, 62), new(76, 62), new(76, 48), new(68, 48)], _light);
                break;
        }
    }

    // Drop-zone cards: a landing target with a marker flag; the variant moves the flag and rings.
    private static void Target(Scaled p, Rgba32 symbol, int variant)
    {
        const float c = Design / 2f;
        p.Circle(c, c + 6, 40, _outline);
        p.Circle(c, c + 6, 35, symbol);
        p.Circle(c, c + 6, 25, _outline);
        p.Circle(c, c + 6, 20, symbol);
        if (variant != 1) p.Circle(c, c + 6, 9, _outline);
        var x = variant == 2 ? c - 4 : c + 4;
        p.RoundedRect(x - 3, 18, 6, 52, 3, _outline);
        var flip = variant == 2 ? -1f : 1f;
        p.Polygon([new(x, 18), new(x + flip * 32, 28), new(x, 40)], _outline);
        p.Polygon([new(x + flip * 2, 22), new(x + flip * 25, 28), new(x + flip * 2, 35)], new Rgba32(236, 62, 62));
    }

    // Shapes in the 128-unit design space, scaled into the sprite.
    private sealed class Scaled(SpritePainter painter, float k)
    {
        public void Circle(float x, float y, float r, Rgba32 colour) => painter.Circle(x * k, y * k, r * k, colour);

        public void Ring(float x, float y, float r, float thickness, Rgba32 colour) => painter.Ring(x * k, y * k, r * k, thickness * k, colour);

        public void RoundedRect(float left, float top, float width, float height, float radius, Rgba32 colour) =>
            painter.RoundedRect(left * k, top * k, width * k, height * k, radius * k, colour);

        public void Polygon(Vector2[] points, Rgba32 colour)
        {
            var scaled = new Vector2[points.Length];
            for (var i = 0; i < points.Length; i++) scaled[i] = points[i] * k;
            painter.Polygon(scaled, colour);
        }

        public void Line(Vector2 from, Vector2 to, float thickness, Rgba32 colour) => painter.Line(from * k, to * k, thickness * k, colour);
    }

    private static Vector2 At(float cx, float cy, float radius, float radians) =>
        new(cx + radius * MathF.Cos(radians), cy + radius * MathF.Sin(radians));

    /// <summary>
    /// Paints the inline sprites of the card texts once and points their indexed tags at them: the lock tag at
    /// the mission flag, each rarity tag at a small card of its colours. Run again after the atlas is reset.
    /// </summary>
    public static void EnsureInlineSprites()
    {
        if (SpriteAtlas.Find(MissionFlag) is null)
        {
            SpriteAtlas.Add(MissionFlag, 64, 64, PaintFlag);
            for (var i = 0; i < UiSprites.CardRarities.Length; i++)
            {
                var tint = _rarityTints[i];
                SpriteAtlas.Add(RarityIconPrefix + UiSprites.CardRarities[i], 64, 64, p => PaintCardIcon(p, tint));
            }
        }

        SpriteAtlas.AssignInlineIndex(TagIndex(Consts.LOCK_SPRITE), MissionFlag);
        for (var i = 0; i < Consts.CARD_RARITY_SPRITE.Count && i < UiSprites.CardRarities.Length; i++)
            SpriteAtlas.AssignInlineIndex(TagIndex(Consts.CARD_RARITY_SPRITE[i]), RarityIconPrefix + UiSprites.CardRarities[i]);
    }

    /// <summary>N of a "&lt;sprite index=N&gt;" tag.</summary>
    public static int TagIndex(string tag)
    {
        var start = tag.IndexOf('=') + 1;
        var end = tag.IndexOf('>', start);
        return int.Parse(tag.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static readonly (Rgba32 Light, Rgba32 Dark)[] _rarityTints =
    [
        (new Rgba32(214, 220, 230), new Rgba32(120, 128, 144)),
        (new Rgba32(110, 190, 255), new Rgba32(30, 90, 200)),
        (new Rgba32(214, 140, 255), new Rgba32(116, 40, 180)),
        (new Rgba32(255, 220, 90), new Rgba32(214, 124, 18)),
    ];

    // A small upright card with a star: read as "copies of a card", never as a currency.
    private static void PaintCardIcon(SpritePainter p, (Rgba32 Light, Rgba32 Dark) tint)
    {
        p.RoundedRect(12, 2, 40, 60, 8, _outline);
        p.RoundedRect(15, 5, 34, 54, 6, tint.Dark);
        p.RoundedRect(19, 9, 26, 30, 4, tint.Light);
        p.Polygon([new(32, 13), new(35, 21), new(43, 21), new(37, 26), new(39, 34), new(32, 29), new(25, 34), new(27, 26), new(21, 21), new(29, 21)], SpritePainter.White);
        p.RoundedRect(19, 44, 26, 8, 3, tint.Light);
    }

    // A mission flag on a pole: the mission that unlocks the card.
    private static void PaintFlag(SpritePainter p)
    {
        p.RoundedRect(8, 4, 10, 58, 4, _outline);
        p.RoundedRect(10, 6, 6, 54, 3, new Rgba32(226, 226, 234));
        p.Polygon([new(14, 6), new(62, 16), new(14, 38)], _outline);
        p.Polygon([new(17, 11), new(53, 17), new(17, 32)], new Rgba32(236, 62, 62));
    }
}
