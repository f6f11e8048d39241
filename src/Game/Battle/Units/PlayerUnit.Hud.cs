namespace Korvessa.Game;

// The soldier's overlay (health and healing bar, merge level), taken from and given back to the interface's pool.
public sealed partial class PlayerUnit
{
    private AllyHUD? _currentHUD;

    public AllyHUD? HUD => _currentHUD;

    public bool HasHUD => _currentHUD is not null;

    /// <summary>Gives back any overlay held and takes a fresh one, initialised with this soldier.</summary>
    public void RequireHUD()
    {
        RemoveHUD();
        if (UIController.Instance?.RequireHUDForAlly() is not { } hud) return;
        _currentHUD = hud;
        hud.Init(this);
    }

    public void RemoveHUD()
    {
        if (_currentHUD is null) return;
        var hud = _currentHUD;
        _currentHUD = null;
        UIController.Instance?.RemoveHUDFromAlly(hud);
    }

    // An overlay when it has none; while the big level shows, every ally overlay is placed again for the new board.
    private void RequireHUDOnBind()
    {
        if (!HasHUD) RequireHUD();
        if (AllyHUD.UA_ShowBigLevel) UIController.Instance?.RefreshAllyOverlays();
    }

    // After a merge: a fresh overlay showing its damage at once, unless both soldiers were at full life.
    private void RequireHUDAfterMerge(bool fullLifeUnits)
    {
        RequireHUD();
        if (!fullLifeUnits) _currentHUD?.ShowDamage(true);
    }

    private void ShowHudDamage(bool instant) => _currentHUD?.ShowDamage(instant);
}
