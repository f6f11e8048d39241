/*
 * Checks when RenderTargets makes and frees the target behind an engine render texture. Its two
 * delegates are replaced by fakes that keep the ids of unfreed targets in _live, so a leak shows
 * as an extra id and a double free fails at once. Tests release or resize a texture, call TryGet
 * or FreeReleased, then compare _live with what should remain.
 */
using Raylib_cs;
using EngineRenderTexture = Korvessa.Engine.RenderTexture;

namespace Korvessa.Desktop.Tests;

public sealed class RenderTargetsTests
{
    private readonly HashSet<uint> _live = [];
    /// <summary>
    /// Ids only go up, so a target made again can be told from the one it replaces.
    /// </summary>
    private uint _nextId = 1;

    private RenderTargets Targets() => new(
        (width, height) =>
        {
            var target = new RenderTexture2D { Id = _nextId++, Texture = new Texture2D { Width = width, Height = height } };
            _live.Add(target.Id);
            return target;
        },
        target => Assert.True(_live.Remove(target.Id), "a target was freed twice or never made"));

    [Fact]
    public void The_targets_of_released_textures_are_freed_and_those_still_in_use_are_kept()
    {
        using var targets = Targets();
        var kept = new EngineRenderTexture(256, 256, 16);
        Assert.True(targets.TryGet(kept, out var keptTarget));
        // A popup shown and closed forty times: each preview's texture is released and never asked for again.
        for (var i = 0; i < 40; i++)
        {
            var preview = new EngineRenderTexture(512, 512, 16);
            Assert.True(targets.TryGet(preview, out _));
            preview.Release();
            targets.FreeReleased();
            Assert.True(targets.TryGet(kept, out var again));
            Assert.Equal(keptTarget.Id, again.Id);
        }

        // With 41 targets made, only the first may remain.
        Assert.Equal([keptTarget.Id], _live);
        Assert.Equal(1, targets.Count);
    }

    [Fact]
    public void A_released_texture_drawn_again_gets_a_new_target_and_a_resize_replaces_the_old_one()
    {
        using var targets = Targets();
        var texture = new EngineRenderTexture(128, 128);
        Assert.True(targets.TryGet(texture, out var first));
        texture.Release();
        // A released texture gets no target until Create is called on it again.
        Assert.False(targets.TryGet(texture, out _));
        targets.FreeReleased();
        Assert.Empty(_live);

        texture.Create();
        Assert.True(targets.TryGet(texture, out var second));
        Assert.NotEqual(first.Id, second.Id);
        texture.Resize(64, 64);
        Assert.True(targets.TryGet(texture, out var resized));
        Assert.Equal(64, resized.Texture.Width);
        // No FreeReleased call comes after the resize, so the 128 texel target must already have
        // been freed by the resize or the TryGet after it.
        Assert.Equal([resized.Id], _live);
    }
}
