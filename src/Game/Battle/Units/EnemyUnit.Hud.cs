namespace Korvessa.Game;

// The enemy's overlay (health bar, level, countdown) and the grenade's damage preview over it, both
// taken from and given back to the interface's pools.
public sealed partial class EnemyUnit
{
    private EnemyHUD? _currentHUD;
    private TargetPreviewArrow? _targetPreviewArrow;

    public EnemyHUD? HUD => _currentHUD;

    public bool HasHUD => _currentHUD is not null;

    public TargetPreviewArrow? TargetPreviewArrow => _targetPreviewArrow;

    /// <summary>Gives back any overlay held and takes a fresh one, initialised with this enemy.</summary>
    public void RequireHUD()
    {
        RemoveHUD();
        if (UIController.Instance?.RequireHUDForEnemy() is not { } hud) return;
        _currentHUD = hud;
        hud.Init(this);
    }

    public void RemoveHUD()
    {
        if (_currentHUD is null) return;
        var hud = _currentHUD;
        _currentHUD = null;
        UIController.Instance?.RemoveHUDFromEnemy(hud);
    }

    /// <summary>A hit's animated bar (the trailing strip catches up).</summary>
    private void ShowHudDamage(bool instant) => _currentHUD?.ShowDamage(instant);

    private void OnEstimatedDeathTimeChanged() => _currentHUD?.SimulatedTimeChanged();

    /// <summary>True takes a preview arrow when none is held (its life preview hidden); false gives it back.</summary>
    public void RequireTargetPreviewArrow(bool value)
    {
        if (!value)
        {
            if (_targetPreviewArrow is null) return;
            var arrow = _targetPreviewArrow;
            _targetPreviewArrow = null;
            UIController.Instance?.RemoveTargetPreviewArrow(arrow);
            return;
        }

        if (_targetPreviewArrow is not null || UIController.Instance?.RequireTargetPreviewArrow() is not { } taken) return;
        _targetPreviewArrow = taken;
        taken.HidePreviewNow();
        taken.Follow = transform;
    }

    /// <summary>Shows the life before and after a grenade of <paramref name="damages"/>, unless already previewing.</summary>
    public void PreviewDamages(double damages)
    {
        RequireTargetPreviewArrow(true);
        if (_targetPreviewArrow is not { InPreview: false } arrow || Save is null) return;
        var hp = GetHP();
        arrow.ShowDamage((float)((hp - Save.DamageTaken) / hp), (float)((hp - Save.DamageTaken - damages) / hp));
    }

    public void ClearPreviewDamages()
    {
        if (_targetPreviewArrow is { InPreview: true } arrow) arrow.HideDamages();
    }
}
