/*
 * Shows a Slottable's level in a small or a big text, as AllyHUD's flags choose, and keeps the
 * overlay on the target's screen point. Init binds the target and places everything at once;
 * LateUpdate then follows the target until Reset drops it. Configure only stores the two heights,
 * so they move the big text at the next PlaceBigLevel.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The merge level under a power-up. It follows its power-up's screen point late every frame.</summary>
public sealed class PowerUpHUD : Behaviour
{
    public float UA_BigTextYPosDown = -40f, UA_BigTextYPosUp = 60f;
    public Text? LevelText, UA_LevelTMP;
    private Slottable? _target;

    public Slottable? Target => _target;

    public void Configure(BigLevelHeights values)
    {
        UA_BigTextYPosDown = values.UA_BigTextYPosDown;
        UA_BigTextYPosUp = values.UA_BigTextYPosUp;
    }

    public void Init(Slottable slottable, string level)
    {
        _target = slottable;
        if (LevelText is not null) LevelText.text = level;
        if (UA_LevelTMP is not null) UA_LevelTMP.text = level;
        // The big level wins when both flags are set; the small label is toggled through its
        // parent object.
        OverlayLook.Show(LevelText?.transform.parent?.sceneObject, AllyHUD.UA_ShowLevel && !AllyHUD.UA_ShowBigLevel);
        OverlayLook.Show(UA_LevelTMP?.sceneObject, AllyHUD.UA_ShowBigLevel);
        PlaceBigLevel();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_target is not { } target || !target) return;
        Place(target.transform.position);
    }

    /// <summary>Puts the overlay on the screen point of a world position.</summary>
    public void Place(Vector3 worldPos)
    {
        // Without a screen point the overlay stays where it was last placed.
        if (!OverlayLook.ScreenPoint(worldPos, out var screen)) return;
        transform.position = new Vector3(screen.X, screen.Y, 0f);
    }

    public void PlaceBigLevel()
    {
        if (!AllyHUD.UA_ShowBigLevel || _target is null || UA_LevelTMP is null) return;
        var rect = UA_LevelTMP.rectTransform;
        // Only the height changes; X keeps its value.
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, AllyHUD.BigLevelHeight(_target, UA_BigTextYPosDown, UA_BigTextYPosUp));
    }

    public void Reset() => _target = null;
}
