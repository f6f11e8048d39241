using System.Numerics;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>
/// Directional light plus ambient over a flat colour, drawn instanced: each instance brings its model matrix,
/// colour, emission and options (front line, unlit). Emission is added to the lit colour; a floor with a front
/// line is shaded darker and greyer beyond it (larger world z), with a soft edge. One program per <see cref="LitPass"/>.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>Half the width of the soft band at the front line, in world units.</summary>
    public const float FrontLineEdge = 0.35f;

    // Shared by every pass: the instance's world position and its normal.
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        in vec4 instanceOptions;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        vec3 worldNormal()
        {
            // Normals go through the cofactor matrix: the inverse transpose up to its determinant, and still
            // right for a part squashed flat (a zero scale), where the inverse does not exist.
            mat3 m = mat3(instanceTransform);
            vec3 x = cross(m[1], m[2]), y = cross(m[2], m[0]), z = cross(m[0], m[1]);
            float turn = dot(m[0], x) > 0.0 ? 1.0 : -1.0; // the mirror into this space makes it negative
            return turn * (x * vertexNormal.x + y * vertexNormal.y + z * vertexNormal.z);
        }
        vec3 litColor(vec3 normal)
        {
            if (instanceOptions.y > 0.5) return instanceColor.rgb;
            float diffuse = max(dot(normalize(normal), -lightDirection), 0.0);
            return instanceColor.rgb * (ambientColor + lightColor * diffuse);
        }

        """;

    private const string Gamma = "vec4 gamma(vec3 c, float a) { return vec4(pow(c, vec3(1.0 / 1.1)), a); }\n";

    private const string FrontLine = """
        uniform float frontLineEdge;
        vec3 frontLine(vec3 lit, float lineZ, float worldZ)
        {
            float beyond = smoothstep(lineZ - frontLineEdge, lineZ + frontLineEdge, worldZ);
            float grey = dot(lit, vec3(0.299, 0.587, 0.114));
            return mix(lit, mix(vec3(grey), lit, 0.4) * 0.62, beyond);
        }

        """;

    // Flat faces: every corner of a triangle has the same light, so the finished colour is one per face.
    private const string FlatVertex = VertexHead + Gamma + """
        flat out vec4 fragColor;
        void main()
        {
            fragColor = gamma(litColor(worldNormal()) + instanceEmission.rgb, instanceColor.a);
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FlatFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The ground: light per face, so both sides of the front line are one finished colour each; only the blend
    // across the soft edge is per pixel (mixed after the gamma, which is near enough straight to show no step).
    private const string GroundVertex = VertexHead + FrontLine + Gamma + """
        out float fragWorldZ;
        flat out vec4 fragNear;
        flat out vec4 fragBeyond;
        flat out float fragLineZ;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 lit = litColor(worldNormal());
            fragWorldZ = world.z;
            fragNear = gamma(lit + instanceEmission.rgb, instanceColor.a);
            fragBeyond = gamma(frontLine(lit, 0.0, frontLineEdge) + instanceEmission.rgb, instanceColor.a);
            fragLineZ = instanceOptions.x;
            gl_Position = viewProjection * world;
        }
        """;

    private const string GroundFragment = """
        #version 330
        in float fragWorldZ;
        flat in vec4 fragNear;
        flat in vec4 fragBeyond;
        flat in float fragLineZ;
        uniform float frontLineEdge;
        out vec4 finalColor;
        void main()
        {
            finalColor = mix(fragNear, fragBeyond, smoothstep(fragLineZ - frontLineEdge, fragLineZ + frontLineEdge, fragWorldZ));
        }
        """;

    // Curved faces: everything per pixel.
    private const string SmoothVertex = VertexHead + """
        out vec3 fragNormal;
        out float fragWorldZ;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        flat out vec3 fragOptions;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = worldNormal();
            fragWorldZ = world.z;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            fragOptions = instanceOptions.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string SmoothFragment = "#version 330\n" + FrontLine + Gamma + """
        in vec3 fragNormal;
        in float fragWorldZ;
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        flat in vec3 fragOptions;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 lit = fragColor.rgb;
            if (fragOptions.y < 0.5)
            {
                float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
                lit *= ambientColor + lightColor * diffuse;
            }
            if (fragOptions.z > 0.5) lit = frontLine(lit, fragOptions.x, fragWorldZ);
            finalColor = gamma(lit + fragEmission, fragColor.a);
        }
        """;

    private readonly int _directionLocation;
    private readonly int _colorLocation;
    private readonly int _ambientLocation;
    private readonly int _viewProjectionLocation;

    public Shader Shader { get; }

    /// <summary>The first of the four locations of the instance's model matrix.</summary>
    public int TransformAttribute { get; }
    public int ColorAttribute { get; }
    public int EmissionAttribute { get; }
    public int OptionsAttribute { get; }

    /// <summary>False when the shader did not compile or lost an attribute; nothing can be drawn with it then.</summary>
    public bool Usable { get; }

    public LitShader(LitPass pass)
    {
        var (vertex, fragment) = pass switch
        {
            LitPass.Flat => (FlatVertex, FlatFragment),
            LitPass.Ground => (GroundVertex, GroundFragment),
            _ => (SmoothVertex, SmoothFragment),
        };
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _directionLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        _colorLocation = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLocation = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewProjectionLocation = Raylib.GetShaderLocation(Shader, "viewProjection");
        TransformAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        ColorAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        EmissionAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceEmission");
        OptionsAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceOptions");
        Usable = Shader.Id != Rlgl.GetShaderIdDefault() && _viewProjectionLocation >= 0 &&
                 TransformAttribute >= 0 && ColorAttribute >= 0 && EmissionAttribute >= 0 && OptionsAttribute >= 0;
        if (!Usable) Korvessa.Engine.Log.Error("The lit shader could not be built; the 3D scene is not drawn.");
        else if (Raylib.GetShaderLocation(Shader, "frontLineEdge") is var edge and >= 0) Raylib.SetShaderValue(Shader, edge, FrontLineEdge, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the light for this camera; the direction is already in the renderer's space.</summary>
    public void SetLight(Vector3 direction, Korvessa.Engine.Color light, Korvessa.Engine.Color ambient)
    {
        Raylib.SetShaderValue(Shader, _directionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _colorLocation, Rgb(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLocation, Rgb(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>Makes the shader current for instanced draws seen through <paramref name="viewProjection"/> (Raylib's column form).</summary>
    public void Begin(Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLocation, viewProjection);
    }

    public static void End() => Rlgl.DisableShader();

    private static Vector3 Rgb(Korvessa.Engine.Color c) => new(c.r, c.g, c.b);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
