using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The game screen's own sprites, painted into the engine's atlas once: the four button faces, the button
/// pattern, shine and blink, the footer badge, the threat and locked-enemy markers, and a tile and a header
/// per card rarity. The designer files name them.
/// </summary>
public static class UiSprites
{
    public const string ButtonGrey = "ButtonGrey", ButtonGreen = "ButtonGreen", ButtonOrange = "ButtonOrange", ButtonBlue = "ButtonBlue";
    public const string ButtonPattern = "ButtonPattern", ButtonShine = "ButtonShine", ButtonBlink = "ButtonBlink";
    public const string Panel = "UiPanel", Badge = "UiBadge", Threat = "ThreatMarker", LockedEnemy = "LockedEnemyMarker";
    public const string UnitCounterIcon = "UnitCounterIcon", EventIcon = "EventIcon", Gradient = "GradientVertical";

    public static readonly string[] CardRarities = ["Common", "Rare", "Epic", "Legendary"];

    private static readonly Rgba32 _outline = new(34, 26, 22);

    /// <summary>The sprite of that name: painted here, or one of the engine's own.</summary>
    public static Sprite? Find(string name)
    {
        EnsurePainted();
        return SpriteAtlas.Find(name);
    }

    /// <summary>Paints the sprites unless the atlas holds them already (it is emptied when the engine resets).</summary>
    public static void EnsurePainted()
    {
        if (SpriteAtlas.Find(ButtonGrey) is not null) return;
        Face(ButtonGrey, new Rgba32(150, 154, 164), new Rgba32(104, 108, 120));
        Face(ButtonGreen, new Rgba32(110, 206, 64), new Rgba32(56, 142, 40));
        Face(ButtonOrange, new Rgba32(255, 176, 48), new Rgba32(214, 112, 22));
        Face(ButtonBlue, new Rgba32(70, 160, 240), new Rgba32(36, 96, 186));
        SpriteAtlas.Add(ButtonPattern, 64, 64, Stripes);
        SpriteAtlas.Add(ButtonShine, 32, 96, p => p.Polygon([new(10, 0), new(32, 0), new(22, 96), new(0, 96)], new Rgba32(255, 255, 255, 150)));
        SpriteAtlas.SetBorder(SpriteAtlas.Add(ButtonBlink, 64, 64, p => p.RoundedRect(0, 0, 64, 64, 18, SpritePainter.White)), new Vector4(22));
        SpriteAtlas.SetBorder(SpriteAtlas.Add(Panel, 96, 96, PanelFace), new Vector4(34));
        SpriteAtlas.Add(Badge, 64, 64, p =>
        {
            p.Circle(32, 32, 31, new Rgba32(255, 255, 255));
            p.Circle(32, 32, 26, new Rgba32(226, 40, 40));
        });
        SpriteAtlas.Add(Threat, 96, 96, ThreatMarker);
        SpriteAtlas.Add(LockedEnemy, 96, 96, LockedMarker);
        SpriteAtlas.Add(UnitCounterIcon, 64, 64, Soldier);
        SpriteAtlas.Add(EventIcon, 96, 96, Flag);
        for (var i = 0; i < CardRarities.Length; i++) Card(CardRarities[i], _cardTints[i]);
    }

    private static readonly (Rgba32 Light, Rgba32 Dark)[] _cardTints =
    [
        (new Rgba32(176, 184, 196), new Rgba32(104, 112, 128)),
        (new Rgba32(90, 170, 250), new Rgba32(36, 92, 190)),
        (new Rgba32(196, 110, 240), new Rgba32(112, 46, 170)),
        (new Rgba32(255, 206, 70), new Rgba32(210, 120, 20)),
    ];

    // A raised face: dark rim, the darker lip below, the colour above and a soft highlight on top.
    private static void Face(string name, Rgba32 light, Rgba32 dark)
    {
        var sprite = SpriteAtlas.Add(name, 96, 96, p =>
        {
            p.RoundedRect(0, 0, 96, 96, 26, _outline);
            p.RoundedRect(4, 4, 88, 88, 22, dark);
            p.RoundedRect(4, 4, 88, 78, 22, light);
            p.RoundedRect(14, 10, 68, 20, 10, new Rgba32(255, 255, 255, 70));
        });
        SpriteAtlas.SetBorder(sprite, new Vector4(30, 32, 30, 30));
    }

    private static void Stripes(SpritePainter p)
    {
        for (var i = -64; i < 64; i += 16) p.Polygon([new(i, 64), new(i + 7, 64), new(i + 71, 0), new(i + 64, 0)], SpritePainter.White);
    }

    private static void PanelFace(SpritePainter p)
    {
        p.RoundedRect(0, 0, 96, 96, 30, _outline);
        p.RoundedRect(4, 4, 88, 88, 26, new Rgba32(244, 198, 84));
        p.RoundedRect(10, 10, 76, 76, 21, new Rgba32(44, 52, 72));
    }

    // A red warning disc with an exclamation mark: this enemy is in the dragged soldier's line.
    private static void ThreatMarker(SpritePainter p)
    {
        p.Polygon([new(48, 94), new(30, 62), new(66, 62)], _outline);
        p.Circle(48, 42, 40, _outline);
        p.Circle(48, 42, 34, new Rgba32(232, 44, 44));
        p.RoundedRect(42, 16, 12, 32, 5, SpritePainter.White);
        p.Circle(48, 60, 6, SpritePainter.White);
    }

    // A padlock on a shield: only a one-shot breaks this barricade.
    private static void LockedMarker(SpritePainter p)
    {
        p.Polygon([new(8, 8), new(88, 8), new(88, 50), new(48, 92), new(8, 50)], _outline);
        p.Polygon([new(14, 14), new(82, 14), new(82, 48), new(48, 84), new(14, 48)], new Rgba32(70, 80, 100));
        p.Ring(48, 38, 15, 6, new Rgba32(255, 210, 70));
        p.RoundedRect(30, 38, 36, 28, 6, new Rgba32(255, 210, 70));
        p.Circle(48, 50, 4, _outline);
    }

    private static void Soldier(SpritePainter p)
    {
        p.Circle(32, 18, 13, SpritePainter.White);
        p.RoundedRect(12, 34, 40, 28, 12, SpritePainter.White);
    }

    private static void Flag(SpritePainter p)
    {
        p.RoundedRect(14, 6, 10, 86, 4, _outline);
        p.RoundedRect(16, 8, 6, 82, 3, new Rgba32(220, 220, 228));
        p.Polygon([new(22, 10), new(88, 22), new(22, 52)], _outline);
        p.Polygon([new(26, 16), new(78, 24), new(26, 46)], new Rgba32(236, 62, 62));
    }

    // A tile for cards of one rarity and the header strip of the card popups.
    private static void Card(string rarity, (Rgba32 Light, Rgba32 Dark) tint)
    {
        var tile = SpriteAtlas.Add("Card" + rarity, 96, 128, p =>
        {
            p.RoundedRect(0, 0, 96, 128, 16, _outline);
            p.RoundedRect(4, 4, 88, 120, 13, tint.Dark);
            p.RoundedRect(8, 8, 80, 84, 10, tint.Light);
        });
        SpriteAtlas.SetBorder(tile, new Vector4(20, 40, 20, 20));
        var header = SpriteAtlas.Add("CardHeader" + rarity, 96, 48, p =>
        {
            p.RoundedRect(0, 0, 96, 48, 14, _outline);
            p.RoundedRect(4, 4, 88, 40, 11, tint.Light);
            p.RoundedRect(4, 28, 88, 16, 8, tint.Dark);
        });
        SpriteAtlas.SetBorder(header, new Vector4(18));
    }
}
