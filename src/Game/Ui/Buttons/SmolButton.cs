using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A footer button: a styled button with an icon, a badge, and a locked look while its screen is not available.</summary>
public sealed class SmolButton : Behaviour
{
    public SceneObject? _lockedRoot;
    public SceneObject? _unlockedRoot;
    public Sprite? NormalSprite;
    public Image? _image;
    public KVButton? KVButton;
    public SceneObject? Indicator;
    private bool _lockedState;

    public bool IsLocked => _lockedState;

    /// <summary>Shows the locked or unlocked look; unless forced, only when the state changes.</summary>
    public void Refresh(bool locked, bool forced)
    {
        if (!forced && locked == _lockedState) return;
        if (_image is not null) _image.sprite = NormalSprite;
        _lockedRoot?.SetActive(locked);
        _unlockedRoot?.SetActive(!locked);
        _lockedState = locked;
    }
}
