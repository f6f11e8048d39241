using System.Numerics;
using Korvessa.Engine;
using Raylib_cs;
using EngineColor = Korvessa.Engine.Color;
using Image = Korvessa.Engine.Image;

namespace Korvessa.Desktop;

/// <summary>
/// Draws the canvases' draw list (<see cref="CanvasDrawList"/>): images are textured quads from the one
/// UI texture (filled ones a triangle fan of the sprite); label glyphs are quads from the same texture placed
/// through the label's transform, so scaled and rotated labels draw as they are placed. Masks clip by
/// the scissor test. Engine space is y-up, the window y-down: the flip happens here and nowhere else.
/// </summary>
public sealed unsafe class UiRenderer(AtlasTexture atlas, FontSet fonts, RenderTargets targets)
{
    // Labels lay text out in lines 1.2 em tall; the font's own box is 1 em, so glyphs sit 0.1 em lower.
    private const float GlyphTopInset = 0.1f;

    private readonly CanvasDrawList _drawList = new();
    private int _screenHeight;
    private bool _scissoring;
    private Rect _scissor;

    public void Draw()
    {
        atlas.Refresh();
        _screenHeight = Screen.height;
        _drawList.Collect();
        Rlgl.DisableBackfaceCulling();
        var items = _drawList.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            Clip(item.Clipped, item.Clip);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
                case RawImage raw:
                    DrawRawImage(raw);
                    break;
            }
        }

        Clip(false, default);
        Rlgl.SetTexture(0);
        // rlgl draws its batch later: flush it while culling is still off, or what it holds (a mirrored
        // image, say) is culled when it is drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Raylib's scissor takes the window's top-left origin and flushes the batch itself.
    private void Clip(bool clipped, Rect clip)
    {
        if (clipped == _scissoring && (!clipped || clip == _scissor)) return;
        if (_scissoring) Raylib.EndScissorMode();
        _scissoring = clipped;
        _scissor = clip;
        if (!clipped) return;
        var x = (int)MathF.Floor(clip.xMin);
        var top = (int)MathF.Floor(_screenHeight - clip.yMax);
        Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(clip.xMax) - x, (int)MathF.Ceiling(_screenHeight - clip.yMin) - top);
    }

    private void DrawImage(Image image)
    {
        var colour = image.DrawColor();
        if (colour.a <= 0f) return;
        var r = image.DrawRect();
        var m = image.rectTransform.localToWorldMatrix;
        var sprite = image.DrawSprite;
        if (image.type == ImageType.Sliced && sprite.Border != Vector4.Zero) DrawSliced(sprite, m, r, r, colour);
        else if (image.DrawsSlicedFill) DrawSlicedFill(image, sprite, m, r, colour);
        else if (image.type == ImageType.Filled) DrawFilled(image, sprite, m, r, colour);
        else Quad(sprite, m, r.xMin, r.yMin, r.xMax, r.yMax, colour, 0f, 0f, 1f, 1f);
    }

    // A horizontal or vertical fan is the filled box itself.
    private void DrawSlicedFill(Image image, Sprite sprite, Matrix4x4 m, Rect r, EngineColor colour)
    {
        Span<Vector2> box = stackalloc Vector2[ImageFill.MaxPoints];
        if (image.FillPoints(box) < 4) return;
        var clip = Rect.MinMaxRect(r.xMin + box[0].X * r.width, r.yMin + box[0].Y * r.height, r.xMin + box[2].X * r.width, r.yMin + box[2].Y * r.height);
        DrawSliced(sprite, m, r, clip, colour);
    }

    // The fan's points are fractions of the rectangle and of the sprite alike (see FillQuads for the corners).
    private void DrawFilled(Image image, Sprite sprite, Matrix4x4 m, Rect r, EngineColor colour)
    {
        Span<Vector2> fan = stackalloc Vector2[ImageFill.MaxPoints];
        Span<Vector2> corners = stackalloc Vector2[FillQuads.CornerCount(ImageFill.MaxPoints)];
        var count = FillQuads.Build(fan[..image.FillPoints(fan)], corners);
        if (count == 0) return;
        var c = ToRaylib(colour);
        Rlgl.CheckRenderBatchLimit(count);
        BindTexture(atlas.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (var i = 0; i < count; i++) FanVertex(sprite, m, r, corners[i]);
        Rlgl.End();
    }

    private void FanVertex(Sprite sprite, Matrix4x4 m, Rect r, Vector2 fraction)
    {
        var world = Vector3.Transform(new Vector3(r.xMin + fraction.X * r.width, r.yMin + fraction.Y * r.height, 0f), m);
        var u = (sprite.X + 0.5f + (sprite.Width - 1f) * fraction.X) / atlas.Texture.Width;
        var v = (sprite.Y + 0.5f + (sprite.Height - 1f) * (1f - fraction.Y)) / atlas.Texture.Height;
        Vertex(world, u, v);
    }

    private static void BindTexture(Texture2D texture)
    {
        FrameStats.CountTexture(texture.Id);
        Rlgl.SetTexture(texture.Id);
    }

    // Render targets hold their rows bottom-up, so the region is read with v running downwards.
    private void DrawRawImage(RawImage raw)
    {
        var colour = raw.DrawColor();
        if (colour.a <= 0f || raw.texture is not { } texture || !targets.TryGet(texture, out var target)) return;
        var r = raw.rectTransform.rect;
        var uv = raw.uvRect;
        var size = new Vector2(target.Texture.Width, target.Texture.Height);
        Quad(target.Texture, uv.x * size.X, uv.yMax * size.Y, uv.width * size.X, -uv.height * size.Y,
            raw.rectTransform.localToWorldMatrix, r.xMin, r.yMin, r.xMax, r.yMax, colour);
    }

    private void DrawSliced(Sprite sprite, Matrix4x4 m, Rect r, Rect clip, EngineColor colour)
    {
        Span<SliceQuad> quads = stackalloc SliceQuad[ImageSlices.MaxQuads];
        var count = ImageSlices.Build(r, sprite.Border, sprite.Size, clip, quads);
        for (var i = 0; i < count; i++)
        {
            var q = quads[i];
            Quad(sprite, m, q.XMin, q.YMin, q.XMax, q.YMax, colour, q.S0, q.T0, q.S1, q.T1);
        }
    }

    private void DrawText(Text text)
    {
        var groupAlpha = UIObjects.GroupAlpha(text.transform) * text.tint.a;
        if (groupAlpha <= 0f) return;
        var m = text.rectTransform.localToWorldMatrix;
        var glyphs = text.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var top = g.Position.Y - g.Size * GlyphTopInset;
            if (g.Sprite is { } sprite)
            {
                var width = g.Size * sprite.Width / Math.Max(1, sprite.Height);
                Quad(sprite, m, g.Position.X, top - g.Size, g.Position.X + width, top, EngineColor.white.WithAlpha(g.Color.a * groupAlpha), 0f, 0f, 1f, 1f);
                continue;
            }

            var colour = g.Color * text.tint;
            colour.a *= groupAlpha;
            DrawGlyph(g, top, m, colour);
        }
    }

    // The glyph's bitmap placed as Raylib places it in a line box one font size tall, centred in its cell;
    // its texels come from the glyph's copy in the UI texture, padding included.
    private void DrawGlyph(TextGlyph g, float top, Matrix4x4 m, EngineColor colour)
    {
        var font = fonts.For(g.Bold);
        var index = Raylib.GetGlyphIndex(font, g.Codepoint);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        var cell = atlas.Glyph(g.Bold, index);
        if (rec.Width <= 0f || rec.Height <= 0f || cell.IsEmpty) return;
        var scale = g.Size / font.BaseSize;
        float padding = font.GlyphPadding;
        var drawnAdvance = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale;
        var left = g.Position.X + (g.Advance - drawnAdvance) / 2f + (info.OffsetX - padding) * scale;
        var glyphTop = top - (info.OffsetY - padding) * scale;
        var width = (rec.Width + 2f * padding) * scale;
        var height = (rec.Height + 2f * padding) * scale;
        Quad(atlas.Texture, cell.X, cell.Y, cell.Width, cell.Height, m, left, glyphTop - height, left + width, glyphTop, colour);
    }

    /// <summary>A part of a sprite (fractions s0..s1 across, t0..t1 from its bottom) over a local rectangle.</summary>
    private void Quad(Sprite sprite, Matrix4x4 m, float xMin, float yMin, float xMax, float yMax, EngineColor colour,
        float s0, float t0, float s1, float t1)
    {
        // Keep half a texel inside the sprite so bilinear filtering never reads its neighbours.
        var inner = new Vector2(sprite.Width - 1f, sprite.Height - 1f);
        var x0 = sprite.X + 0.5f + inner.X * s0;
        var x1 = sprite.X + 0.5f + inner.X * s1;
        var y0 = sprite.Y + 0.5f + inner.Y * (1f - t1); // atlas rows run top to bottom
        var y1 = sprite.Y + 0.5f + inner.Y * (1f - t0);
        Quad(atlas.Texture, x0, y0, x1 - x0, y1 - y0, m, xMin, yMin, xMax, yMax, colour);
    }

    /// <summary>A texture region (pixels, top-left origin) over a local rectangle (y up) placed by <paramref name="m"/>.</summary>
    private void Quad(Texture2D texture, float srcX, float srcY, float srcWidth, float srcHeight,
        Matrix4x4 m, float xMin, float yMin, float xMax, float yMax, EngineColor colour)
    {
        var lowerLeft = Vector3.Transform(new Vector3(xMin, yMin, 0f), m);
        var upperLeft = Vector3.Transform(new Vector3(xMin, yMax, 0f), m);
        var upperRight = Vector3.Transform(new Vector3(xMax, yMax, 0f), m);
        var lowerRight = Vector3.Transform(new Vector3(xMax, yMin, 0f), m);
        var u0 = srcX / texture.Width;
        var u1 = (srcX + srcWidth) / texture.Width;
        var v0 = srcY / texture.Height;
        var v1 = (srcY + srcHeight) / texture.Height;
        var c = ToRaylib(colour);

        Rlgl.CheckRenderBatchLimit(4);
        BindTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(upperLeft, u0, v0);
        Vertex(lowerLeft, u0, v1);
        Vertex(lowerRight, u1, v1);
        Vertex(upperRight, u1, v0);
        Rlgl.End();
    }

    private void Vertex(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(world.X, _screenHeight - world.Y);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
