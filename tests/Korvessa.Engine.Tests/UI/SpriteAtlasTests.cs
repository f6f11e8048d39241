/*
 * Checks the static SpriteAtlas at two levels: the painted pixels, read through the Alpha helper,
 * and the bookkeeping of names, indices, regions and version. The atlas is shared by the whole
 * process, so the test that remaps an inline index resets it afterwards, and the one that adds a
 * sprite uses a fresh name.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class SpriteAtlasTests
{
    /// <summary>
    /// Pixels holds four bytes per pixel, row after row across the whole atlas, with alpha as the
    /// fourth; x and y count from the sprite's own corner, hence the added sprite.X and sprite.Y.
    /// </summary>
    private static byte Alpha(Sprite sprite, int x, int y) => SpriteAtlas.Pixels[((sprite.Y + y) * SpriteAtlas.Size + sprite.X + x) * 4 + 3];

    [Fact]
    public void Painted_shapes_are_opaque_inside_and_clear_outside()
    {
        var circle = SpriteAtlas.Find("Circle")!;

        Assert.Equal(255, Alpha(circle, 32, 32));
        Assert.Equal(0, Alpha(circle, 1, 1));
        Assert.InRange(Alpha(circle, 3, 20), 1, 254); // the anti-aliased rim
        Assert.Equal(255, Alpha(SpriteAtlas.White, 0, 0));
    }

    [Theory]
    [InlineData("SoftCurrencyIcon")]
    [InlineData("HardCurrencyIcon")]
    [InlineData("UpgradeCurrencyIcon")]
    [InlineData("AdIcon")]
    [InlineData("CardsIcon")]
    [InlineData("NextArrow")]
    [InlineData("LockIcon")]
    [InlineData("GearIcon")]
    [InlineData("ChestIcon")]
    [InlineData("WheelIcon")]
    [InlineData("ShopIcon")]
    [InlineData("StarIcon")]
    [InlineData("FastForwardIcon")]
    public void Each_screen_icon_is_a_shape_on_a_clear_ground(string name)
    {
        var icon = SpriteAtlas.Find(name)!;

        var opaque = 0;
        for (var y = 0; y < icon.Height; y++)
        for (var x = 0; x < icon.Width; x++)
        {
            // The threshold of 200 leaves the fainter edge pixels out of the count, so the share
            // below measures the solid shape: 20% to 90% rules out both a blank and a filled tile.
            if (Alpha(icon, x, y) > 200) opaque++;
        }

        Assert.InRange(opaque / (float)(icon.Width * icon.Height), 0.2f, 0.9f);
        Assert.Equal(0, Alpha(icon, 0, icon.Height - 1));
    }

    [Fact]
    public void An_inline_index_can_be_pointed_at_a_named_sprite_and_an_unknown_name_is_refused()
    {
        try
        {
            SpriteAtlas.AssignInlineIndex(2, "SoftCurrencyIcon");

            Assert.Same(SpriteAtlas.Find("SoftCurrencyIcon"), SpriteAtlas.GetInline(2));
            // Index 3 was not assigned, so it still falls back to the sprite with that atlas
            // index.
            Assert.Same(SpriteAtlas.Get(3), SpriteAtlas.GetInline(3));
            var error = Assert.Throws<ArgumentException>(() => SpriteAtlas.AssignInlineIndex(4, "NoSuchSprite"));
            Assert.Contains("\"NoSuchSprite\"", error.Message);
        }
        finally
        {
            SpriteAtlas.Reset();
        }

        Assert.Same(SpriteAtlas.Get(2), SpriteAtlas.GetInline(2));
    }

    [Fact]
    public void Added_sprites_get_the_next_index_a_free_region_and_can_be_found()
    {
        var version = SpriteAtlas.Version;
        // Add refuses a name already in use, as the last assert shows, and the sprite stays in the
        // atlas after this test.
        var name = "TestIcon" + Guid.NewGuid().ToString("N");

        var sprite = SpriteAtlas.Add(name, 32, 16, p => p.Fill(SpritePainter.White));

        Assert.Same(sprite, SpriteAtlas.Find(name));
        Assert.Same(sprite, SpriteAtlas.Get(sprite.Index));
        Assert.Equal(SpriteAtlas.Sprites.Count - 1, sprite.Index);
        Assert.True(SpriteAtlas.Version > version);
        foreach (var other in SpriteAtlas.Sprites.Where(s => s != sprite))
        {
            // Two rectangles are apart when one ends at or before the other's start on either
            // axis; touching counts, so x 0 with width 32 is clear of x 32.
            var apart = sprite.X >= other.X + other.Width || other.X >= sprite.X + sprite.Width ||
                        sprite.Y >= other.Y + other.Height || other.Y >= sprite.Y + sprite.Height;
            Assert.True(apart, $"{sprite} overlaps {other}");
        }

        Assert.Throws<ArgumentException>(() => SpriteAtlas.Add(name, 8, 8, _ => { }));
    }
}
