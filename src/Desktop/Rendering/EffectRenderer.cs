/*
 * Draws line strips and particle sprites for one camera through rlgl's batch. Draw sets the
 * blending-friendly state, runs DrawLines and then DrawParticles, sends the batch and restores the
 * state. Both passes build quads in world space and send them through Corner, which mirrors each
 * position for Raylib's view. The vertex and point buffers are kept between frames and replaced
 * when too small, and the dot texture is made on first use, so drawing and disposal need the
 * window's graphics context.
 */
using System.Numerics;
using Korvessa.Engine;
using Raylib_cs;
using Camera = Korvessa.Engine.Camera;
using EngineColor = Korvessa.Engine.Color;

namespace Korvessa.Desktop;

/// <summary>
/// Line renderers as strips facing the eye and particles as soft round sprites facing the camera, after the
/// meshes: blended by their alpha, tested against depth but not writing it, so they never hide each other.
/// </summary>
public sealed class EffectRenderer : IDisposable
{
    private const int DotSize = 32;

    private StripVertex[] _strip = new StripVertex[64];
    private Vector3[] _points = new Vector3[16];
    private Texture2D _dot;
    private bool _dotLoaded;

    public void Draw(Camera camera)
    {
        if (LineRenderer.All.Count == 0 && ParticleEmitter.All.Count == 0) return;
        // Sends what is already queued, so earlier geometry is drawn with the culling and depth
        // state it was queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            DrawLines(camera);
            DrawParticles(camera);
            // The quads are only queued until now; they have to go out before the state is
            // restored.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawLines(Camera camera)
    {
        var lines = LineRenderer.All;
        var eye = camera.transform.position;
        // In an orthographic view the direction is the same everywhere, so it is passed along; a
        // perspective view passes null beside the eye position.
        Vector3? viewDirection = camera.orthographic ? camera.transform.forward : null;
        var textured = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if ((camera.cullingMask & (1 << line.sceneObject.layer)) == 0) continue;
            var points = WorldPoints(line);
            var needed = LineStrip.VertexCount(points.Length, line.loop);
            if (needed == 0) continue;
            // The old contents aren't copied because Build refills the strip. From 64, a need of
            // 70 gives 128 and a need of 200 gives 200.
            if (_strip.Length < needed) _strip = new StripVertex[Math.Max(needed, _strip.Length * 2)];
            var written = LineStrip.Build(points, line.loop, eye, viewDirection, line.startWidth, line.endWidth, line.startColor, line.endColor, _strip);
            // Bound at the first line that has something to draw, so the texture is counted once
            // per camera at most, and not at all without lines.
            if (!textured)
            {
                var white = Rlgl.GetTextureIdDefault();
                FrameStats.CountTexture(white);
                Rlgl.SetTexture(white);
                textured = true;
            }

            // Vertices come in pairs, one pair per step along the line. Six vertices give quads at
            // v = 0 and v = 2. The corners go v, v + 1, v + 3, v + 2 to run round the outline; in
            // plain index order the quad would cross itself.
            for (var v = 0; v + 3 < written; v += 2)
            {
                // Makes room for a whole quad before Begin, sending the batch first if it is full.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Corner(_strip[v], 0f, 0f);
                Corner(_strip[v + 1], 0f, 1f);
                Corner(_strip[v + 3], 1f, 1f);
                Corner(_strip[v + 2], 1f, 0f);
                Rlgl.End();
            }
        }
    }

    /// <summary>
    /// For a line in local space the result is a view of _points, which the next such line
    /// overwrites, so it must be used up before the next call.
    /// </summary>
    private ReadOnlySpan<Vector3> WorldPoints(LineRenderer line)
    {
        var local = line.Positions;
        if (line.useWorldSpace) return local;
        if (_points.Length < local.Length) _points = new Vector3[Math.Max(local.Length, _points.Length * 2)];
        var matrix = line.transform.localToWorldMatrix;
        for (var i = 0; i < local.Length; i++) _points[i] = Vector3.Transform(local[i], matrix);
        return _points.AsSpan(0, local.Length);
    }

    private void DrawParticles(Camera camera)
    {
        var emitters = ParticleEmitter.All;
        // All sprites share the camera's axes, so they lie parallel to the view plane instead of
        // each turning towards the eye.
        var right = camera.transform.right;
        var up = camera.transform.up;
        var textured = false;
        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            if (emitter.particleCount == 0 || (camera.cullingMask & (1 << emitter.sceneObject.layer)) == 0) continue;
            if (!textured)
            {
                var dot = Dot();
                FrameStats.CountTexture(dot);
                Rlgl.SetTexture(dot);
                textured = true;
            }

            var local = !emitter.worldSpace;
            // The matrix moves the particle's centre only; its size is not scaled by the emitter's
            // transform.
            var matrix = local ? emitter.transform.localToWorldMatrix : Matrix4x4.Identity;
            foreach (ref readonly var particle in emitter.Particles)
            {
                var centre = local ? Vector3.Transform(particle.position, matrix) : particle.position;
                var half = particle.size * 0.5f;
                var across = right * half;
                var upward = up * half;
                var colour = particle.color;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                // V is 1 at the lower corners and 0 at the upper ones, as image rows count from
                // the top.
                Corner(centre - across - upward, colour, 0f, 1f);
                Corner(centre - across + upward, colour, 0f, 0f);
                Corner(centre + across + upward, colour, 1f, 0f);
                Corner(centre + across - upward, colour, 1f, 1f);
                Rlgl.End();
            }
        }
    }

    private static void Corner(in StripVertex vertex, float u, float v) => Corner(vertex.Position, vertex.Colour, u, v);

    private static void Corner(Vector3 position, EngineColor colour, float u, float v)
    {
        // Colour and texture coordinate apply to vertices sent after them, so Vertex3f comes last.
        Rlgl.Color4ub(Byte(colour.r), Byte(colour.g), Byte(colour.b), Byte(colour.a));
        Rlgl.TexCoord2f(u, v);
        var mirrored = RaylibView.Mirrored(position);
        Rlgl.Vertex3f(mirrored.X, mirrored.Y, mirrored.Z);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 128. Channels above 1 end at 255 and negative ones
    /// at 0.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp(channel * 255f + 0.5f, 0f, 255f);

    /// <summary>A white disc fading to clear at its rim, made once.</summary>
    private uint Dot()
    {
        if (!_dotLoaded)
        {
            // The outer colour is white with zero alpha, not black, so filtering doesn't darken
            // the rim.
            var image = Raylib.GenImageGradientRadial(DotSize, DotSize, 0.45f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
            _dot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
            _dotLoaded = true;
        }

        return _dot.Id;
    }

    public void Dispose()
    {
        if (_dotLoaded) Raylib.UnloadTexture(_dot);
        // Makes a second Dispose do nothing.
        _dotLoaded = false;
    }
}
