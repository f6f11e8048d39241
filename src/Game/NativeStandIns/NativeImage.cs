using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Shows a large picture from resources on the image beside it, holding the picture only while
/// the component is enabled. The desktop canvas draws atlas sprites only, so the picture is held
/// for the image but not drawn by it.
/// </summary>
public sealed class NativeImage : Behaviour
{
    public const int PictureWidth = 1536;
    public const int PictureHeight = 2048;

    public string ResourcePath = "";

    private Image? _image;
    private NativePicture? _picture;

    public NativePicture? Picture => _picture;

    protected override void OnEnable()
    {
        _image = GetComponent<Image>();
        if (_image is null)
        {
            Log.Warning("NativeImage on " + name + " needs an Image beside it");
            return;
        }

        _picture = NativeImageLoader.LoadImage(ResourcePath, PictureWidth, PictureHeight);
    }

    protected override void OnDisable()
    {
        if (_image is not null) _image.sprite = null;
        _picture?.Release();
        _picture = null;
    }
}
