/*
 * Checks the board that the render stress tool builds and the way it reads its command line. The
 * board test parses settings, builds the scene, then runs the real DrawQueue over it with a mesh
 * source that needs no GPU. The scene is found through static lists such as MeshRenderer.All, so
 * the engine is reset before and after each test to keep the counts exact.
 */
using Korvessa.Engine;
using Korvessa.Tools.RenderStress;

namespace Korvessa.Desktop.Tests;

/// <summary>The stress tool times the renderer on a board it builds; the board must be what it says.</summary>
public sealed class RenderStressTests : IDisposable
{
    public RenderStressTests()
    {
        EngineLoop.Reset();
        Screen.SetSize(540, 960);
    }

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData(1000)]
    [InlineData(1500)]
    public void The_stress_board_has_the_parts_asked_for_all_in_view_in_a_few_draws(int parts)
    {
        var settings = StressSettings.Parse(["--objects", parts.ToString()], out _, out _)!;
        Assert.Equal(parts, StressScene.Build(settings));
        Assert.Equal(parts, MeshRenderer.All.Count);
        Assert.NotEmpty(ParticleEmitter.All);
        Assert.NotEmpty(LineRenderer.All);

        var queue = new DrawQueue();
        using var instances = new MeshInstances();
        var camera = Korvessa.Engine.Camera.main!;
        queue.Build(camera, Frustum.Of(camera), new CountingMeshes(), instances);
        // An instance count equal to the part count shows that the frustum dropped none of them.
        Assert.Equal(parts, instances.Count);
        // At least 1000 parts must collapse into 5 to 20 runs, so parts that can be drawn together
        // have to be grouped.
        Assert.InRange(queue.Runs.Length, 5, 20);
    }

    [Fact]
    public void Its_own_options_come_off_the_command_line_and_the_rest_goes_to_the_program()
    {
        var settings = StressSettings.Parse(["--objects", "800", "--frames", "10", "--window", "1080x1920", "--uncapped", "--close-up"], out var rest, out var error)!;
        Assert.Null(error);
        Assert.Equal(new StressSettings(800, (1080, 1920), true, false, true), settings);
        // Options the tool does not know keep their order and their values.
        Assert.Equal(["--frames", "10"], rest);

        // A bad value gives null settings and an error that names the option.
        Assert.Null(StressSettings.Parse(["--objects", "none"], out _, out error));
        Assert.Contains("--objects", error);
        Assert.Null(StressSettings.Parse(["--window", "20x20"], out _, out error));
        Assert.Contains("--window", error);
    }

    private sealed class CountingMeshes : IGpuMeshSource
    {
        private readonly Dictionary<Korvessa.Engine.Mesh, int> _known = new(ReferenceEqualityComparer.Instance);

        public bool TryGet(Korvessa.Engine.Mesh mesh, out GpuMesh uploaded)
        {
            // Count is read before the mesh is added, so the first mesh gets index 0 and id 1, the
            // second index 1 and id 2. Meshes are told apart by reference, not by content.
            if (!_known.TryGetValue(mesh, out var index)) _known[mesh] = index = _known.Count;
            uploaded = new GpuMesh((uint)index + 1, mesh.triangles.Length, index);
            return true;
        }
    }
}
