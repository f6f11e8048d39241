/*
 * Checks the data that drawing relies on: primitive meshes, mesh validation, material copies, the
 * renderer list, the sun light and shader globals. Meshes, materials and shader globals carry a
 * Version that rises on real changes, so a reader can skip work when it is the same.
 * MeshRenderer.All, Lighting and ShaderGlobals are static, and the tests look at them before and
 * after a change.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class PresentationTests : EngineTestBase
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_size_and_outward_clockwise_faces(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.Create(type);
        // Bounds are compared with a tolerance because curved shapes are built from rounded sine
        // and cosine values.
        Assert.Equal(new Vector3(x, y, z), mesh.bounds.size, new Tolerance(1e-3f));
        Assert.Equal(Vector3.Zero, mesh.bounds.center, new Tolerance(1e-3f));
        Assert.True(mesh.triangles.Length >= 6);
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
            // The cross product of the two edges gives the side the winding faces. It must point
            // the same way as the vertex normals, or the triangle would be drawn from the inside.
            var face = Vector3.Cross(mesh.vertices[b] - mesh.vertices[a], mesh.vertices[c] - mesh.vertices[a]);
            Assert.True(Vector3.Dot(face, mesh.normals[a] + mesh.normals[b] + mesh.normals[c]) > 0f, $"{type} triangle {i / 3} faces inwards");
        }

        // Get hands out one shared mesh per type, so a change to it would show on every user of
        // that type.
        Assert.Same(Primitives.Get(type), Primitives.Get(type));
        Assert.Equal(type, Primitives.Get(type).primitive);
    }

    [Fact]
    public void Mesh_data_is_validated_and_versioned()
    {
        var mesh = new Mesh { name = "bad" };
        // Index 3 is out of range for three vertices, and the message must name the mesh so the
        // culprit can be found.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        Assert.Contains("\"bad\"", e.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [0, 0]));
        mesh.SetData([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        // The two rejected calls must not have counted, so the first valid data is version 1.
        Assert.Equal(1, mesh.Version);
        Assert.Equal(-Vector3.UnitZ, mesh.normals[0]); // clockwise seen from -z faces -z
    }

    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy()
    {
        var shared = new Material("shared") { color = Color.red };
        var a = SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material swaps in a copy, and from then on a.sharedMaterial returns that copy
        // too. This is why it turns blue while b stays red.
        a.material.color = Color.blue;
        a.material.SetFloat("_Glow", 2f);
        Assert.Equal(Color.red, b.sharedMaterial!.color);
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        Assert.Equal(2f, a.material.GetFloat("_Glow"));
        Assert.False(b.material.HasProperty("_Glow"));

        int v = shared.Version;
        shared.color = Color.red; // unchanged value, no new version
        Assert.Equal(v, shared.Version);
        shared.SetColor("_Emission", Color.white);
        // One real change raises the version by exactly one.
        Assert.Equal(v + 1, shared.Version);
    }

    [Fact]
    public void Renderer_list_follows_enabled_renderers_on_active_objects()
    {
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        Assert.Contains(renderer, MeshRenderer.All);
        cube.SetActive(false);
        Assert.DoesNotContain(renderer, MeshRenderer.All);
        cube.SetActive(true);
        // Destroys at once, without a frame in between, so the list must be empty on the next
        // line.
        EngineObject.DestroyImmediate(cube);
        Assert.Empty(MeshRenderer.All);
    }

    [Fact]
    public void An_enabled_light_becomes_the_sun()
    {
        // Kept so that the end of the test can prove the default returns once the light is off.
        var defaultDirection = Lighting.lightDirection;
        var go = new SceneObject("sun");
        // Turning 90 degrees about x points the object's forward axis, +z, straight down.
        go.transform.eulerAngles = new Vector3(90, 0, 0);
        var light = go.AddComponent<Light>();
        // The colour is set after the light has taken over, so Lighting must pick up later changes
        // as well.
        light.color = Color.yellow;
        Assert.Equal(-Vector3.UnitY, Lighting.lightDirection, new Tolerance(1e-4f));
        Assert.Equal(Color.yellow, Lighting.lightColor);
        light.enabled = false;
        Assert.Equal(defaultDirection, Lighting.lightDirection);
    }

    [Fact]
    public void Shader_globals_keep_values_by_name_or_id_and_version_only_real_changes()
    {
        int id = ShaderGlobals.PropertyToID("_LightDir");
        Assert.Equal(id, ShaderGlobals.PropertyToID("_LightDir"));
        ShaderGlobals.SetGlobalVector(id, new Vector4(0, -1, 0, 0));
        ShaderGlobals.SetGlobalFloat("_Ambient", 0.3f);
        // Taken after the first write, so writing the same 0.3 again must leave it as it is.
        int v = ShaderGlobals.Version;
        ShaderGlobals.SetGlobalFloat("_Ambient", 0.3f);
        Assert.Equal(v, ShaderGlobals.Version);
        Assert.Equal(new Vector4(0, -1, 0, 0), ShaderGlobals.GetGlobalVector("_LightDir"));
        // Written by name and read by id here, and the other way round for the vector: both keys
        // must reach the same value.
        Assert.Equal(0.3f, ShaderGlobals.GetGlobalFloat(ShaderGlobals.PropertyToID("_Ambient")));
        // A name that was never set reads as zero and does not throw.
        Assert.Equal(0f, ShaderGlobals.GetGlobalFloat("_Unknown"));

        var seen = new List<Camera>();
        Camera.onPreRender += seen.Add;
        var cam = new SceneObject("c").AddComponent<Camera>();
        cam.NotifyPreRender();
        Assert.Equal([cam], seen);
    }

    private sealed class Tolerance(float t) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= t;
        /// <summary>
        /// A constant hash keeps the rule that equal values share one, since nearly equal vectors
        /// would otherwise hash differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
