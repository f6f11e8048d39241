namespace Korvessa.Game;

// Shared surface; the feedback work fills it in (the grenade's damage preview over an enemy).
public sealed partial class EnemyUnit
{
    public void RequireTargetPreviewArrow(bool value)
    {
    }

    public void PreviewDamages(double damages)
    {
    }

    public void ClearPreviewDamages()
    {
    }
}
