using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The one texture every UI sprite comes from, painted procedurally (no art is shipped). Sprites are
/// packed into shelves; the host uploads <see cref="Pixels"/> again whenever <see cref="Version"/>
/// changes. A sprite's index is its order of adding, which "&lt;sprite index=N&gt;" refers to.
/// </summary>
public static class SpriteAtlas
{
    public const int Size = 2048;
    private const int Padding = 2;

    private static readonly List<Sprite> _sprites = [];
    private static readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Sprite> _inline = [];
    private static int _shelfX;
    private static int _shelfY;
    private static int _shelfHeight;

    static SpriteAtlas() => Reset();

    /// <summary>RGBA bytes, rows top to bottom.</summary>
    public static byte[] Pixels { get; private set; } = [];

    public static int Version { get; private set; }

    public static IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>A solid white square; images without a sprite draw with it.</summary>
    public static Sprite White { get; private set; } = null!;

    public static Sprite? Find(string name) => _byName.GetValueOrDefault(name);

    public static Sprite? Get(int index) => index >= 0 && index < _sprites.Count ? _sprites[index] : null;

    /// <summary>
    /// The sprite "&lt;sprite index=N&gt;" shows: the one assigned to N by <see cref="AssignInlineIndex"/>, else the
    /// atlas's N-th. Labels written against another sheet's numbering are mapped here without repainting.
    /// </summary>
    public static Sprite? GetInline(int index) => _inline.TryGetValue(index, out var assigned) ? assigned : Get(index);

    /// <summary>Makes "&lt;sprite index=N&gt;" show the named sprite; a name the atlas lacks fails.</summary>
    public static void AssignInlineIndex(int index, string spriteName)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _inline[index] = Find(spriteName) ?? throw new ArgumentException($"The atlas holds no sprite named \"{spriteName}\".", nameof(spriteName));
    }

    /// <summary>Adds a sprite painted by <paramref name="paint"/>; a name already taken fails.</summary>
    public static Sprite Add(string name, int width, int height, Action<SpritePainter> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"The atlas already holds a sprite named \"{name}\".", nameof(name));
        if (width <= 0 || height <= 0 || width > Size - 2 * Padding || height > Size - 2 * Padding)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite \"{name}\" of {width}x{height} does not fit the atlas.");

        if (_shelfX + width + Padding > Size)
        {
            _shelfX = Padding;
            _shelfY += _shelfHeight + Padding;
            _shelfHeight = 0;
        }

        if (_shelfY + height + Padding > Size) throw new InvalidOperationException($"The atlas is full; sprite \"{name}\" does not fit.");

        var sprite = new Sprite(name, _sprites.Count, _shelfX, _shelfY, width, height);
        paint(new SpritePainter(Pixels, Size, sprite.X, sprite.Y, width, height));
        _shelfX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        _sprites.Add(sprite);
        _byName.Add(name, sprite);
        Version++;
        return sprite;
    }

    /// <summary>Sets the slice insets (left, bottom, right, top) of a sprite.</summary>
    public static void SetBorder(Sprite sprite, Vector4 border) => sprite.Border = border;

    /// <summary>Empties the atlas and paints the built-in shapes again.</summary>
    public static void Reset()
    {
        _sprites.Clear();
        _byName.Clear();
        _inline.Clear();
        Pixels = new byte[Size * Size * 4];
        for (var i = 0; i < Pixels.Length; i += 4) Pixels[i] = Pixels[i + 1] = Pixels[i + 2] = 255;
        _shelfX = Padding;
        _shelfY = Padding;
        _shelfHeight = 0;
        Version++;
        BuiltInSprites.AddAll();
        White = Find(BuiltInSprites.WhiteName)!;
    }
}
