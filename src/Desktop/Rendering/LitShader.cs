using System.Numerics;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>Per-pixel directional light plus ambient over a flat colour.</summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = unlit == 1 ? colDiffuse.rgb : colDiffuse.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(pow(lit, vec3(1.0 / 1.1)), colDiffuse.a);
        }
        """;

    private readonly int _directionLocation;
    private readonly int _colorLocation;
    private readonly int _ambientLocation;
    private readonly int _unlitLocation;
    private int _unlitValue = -1;

    public Shader Shader { get; }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _directionLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        _colorLocation = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLocation = Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlitLocation = Raylib.GetShaderLocation(Shader, "unlit");
    }

    /// <summary>Sets the light for this frame; the direction is already in the renderer's space.</summary>
    public void SetLight(Vector3 direction, Korvessa.Engine.Color light, Korvessa.Engine.Color ambient)
    {
        Raylib.SetShaderValue(Shader, _directionLocation, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _colorLocation, Rgb(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLocation, Rgb(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>Flat colour without light, for materials that ask for it; set only when it changes.</summary>
    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1 : 0;
        if (value == _unlitValue) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(Shader, _unlitLocation, value, ShaderUniformDataType.Int);
        _unlitValue = value;
    }

    private static Vector3 Rgb(Korvessa.Engine.Color c) => new(c.r, c.g, c.b);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
