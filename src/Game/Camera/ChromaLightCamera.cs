/*
 * Overwrites the light globals that ChromaLight sets in Update, at the moment its own camera is
 * about to draw. The event is static, so the handler is added on enable and must be removed on
 * disable.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Sets the light globals just before its camera draws, so each camera can have its own.</summary>
public sealed class ChromaLightCamera : Behaviour
{
    public Transform? AssociatedLight;
    public float GlobalDarkSpot;

    private Camera? _camera;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        Camera.onPreRender += OnCameraPreRender;
    }

    protected override void OnDisable() => Camera.onPreRender -= OnCameraPreRender;

    private void OnCameraPreRender(Camera camera)
    {
        if (!ReferenceEquals(camera, _camera)) return;
        // Without a light the direction last published stays in force; the ambient level is still
        // set.
        if (AssociatedLight is not null && Exists(AssociatedLight))
            ShaderGlobals.SetGlobalVector(ChromaLight.LightDirName, new Vector4(AssociatedLight.forward, 0));
        ShaderGlobals.SetGlobalFloat(ChromaLight.AmbientName, GlobalDarkSpot);
    }
}
