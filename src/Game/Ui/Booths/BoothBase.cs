using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A small off-screen stage: its camera draws only the booth layer, where its one item stands, into a square
/// texture a popup shows. The texture belongs to the booth and goes with it.
/// </summary>
public abstract class BoothBase : Behaviour
{
    public const int PHOTOBOOTH_LAYER_INT = 3;

    public Transform? _itemPlaceholder;
    public Camera? _boothCamera;
    protected RenderTexture? _renderTexture;

    public RenderTexture? RenderTexture => _renderTexture;

    /// <summary>The layer mask of the booth layer alone.</summary>
    public static int BoothLayerMask => 1 << PHOTOBOOTH_LAYER_INT;

    protected void SetTexture(RenderTexture rt)
    {
        _renderTexture = rt;
        if (_boothCamera is not null) _boothCamera.targetTexture = rt;
    }

    protected override void OnDestroy()
    {
        if (_boothCamera is not null && Exists(_boothCamera)) _boothCamera.targetTexture = null;
        _renderTexture?.Release();
        _renderTexture = null;
    }
}
