using System.Numerics;

namespace Korvessa.Game;

/// <summary>Dropped on an enemy, it deals damage that grows with its level to that enemy alone, and is used up.</summary>
public sealed class PowerUpGrenade : PowerUp
{
    public const float ShakeDuration = 1f;
    public const float ShakeAmount = 0.5f;

    public double NominalDamages = 1200;
    private EnemyUnit? _enemyUnit;

    /// <summary>Grows by the enemies' hit-point factor per level, as their hit points do: 1200, 3600, 10800, …</summary>
    public double Damages => NominalDamages * Math.Pow(GameController.EnemyHPLevelMultiplier, GetMergeLevel() - 1);

    /// <summary>Uses the grenade on that enemy.</summary>
    public void Explode(EnemyUnit e)
    {
        _enemyUnit = e;
        Activate();
    }

    public override void Activate()
    {
        CameraRig.Instance?.CameraShake?.Shake(ShakeDuration, ShakeAmount);
        var controller = Controller;
        controller?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
        if (_enemyUnit is { } enemy && enemy)
        {
            BattleEffects.Explosion(enemy.transform.position + new Vector3(0f, 0.5f, 0f), 1.2f);
            enemy.DealDamage(Damages * (controller?.GetModulator(Consts.GRENADE_MODULATOR, 1) ?? 1), false, false);
        }

        Destroy();
    }
}
