using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Publishes its forward direction and an ambient level for the game's materials, every frame.</summary>
public sealed class ChromaLight : Behaviour
{
    public const string LightDirName = "_ChromaLightDir";
    public const string AmbientName = "_ChromaAmbient";

    public float GlobalDarkSpot;

    protected override void Update()
    {
        var forward = transform.forward;
        ShaderGlobals.SetGlobalVector(LightDirName, new Vector4(forward, 0));
        ShaderGlobals.SetGlobalFloat(AmbientName, GlobalDarkSpot);
    }
}
