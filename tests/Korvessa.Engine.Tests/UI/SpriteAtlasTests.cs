using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class SpriteAtlasTests
{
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

    [Fact]
    public void Added_sprites_get_the_next_index_a_free_region_and_can_be_found()
    {
        var version = SpriteAtlas.Version;
        var name = "TestIcon" + Guid.NewGuid().ToString("N");

        var sprite = SpriteAtlas.Add(name, 32, 16, p => p.Fill(SpritePainter.White));

        Assert.Same(sprite, SpriteAtlas.Find(name));
        Assert.Same(sprite, SpriteAtlas.Get(sprite.Index));
        Assert.Equal(SpriteAtlas.Sprites.Count - 1, sprite.Index);
        Assert.True(SpriteAtlas.Version > version);
        foreach (var other in SpriteAtlas.Sprites.Where(s => s != sprite))
        {
            var apart = sprite.X >= other.X + other.Width || other.X >= sprite.X + sprite.Width ||
                        sprite.Y >= other.Y + other.Height || other.Y >= sprite.Y + sprite.Height;
            Assert.True(apart, $"{sprite} overlaps {other}");
        }

        Assert.Throws<ArgumentException>(() => SpriteAtlas.Add(name, 8, 8, _ => { }));
    }
}
