namespace Korvessa.Game;

// Shared surface; the power-up work fills it in.
public sealed class PowerUpGrenade : PowerUp
{
    public double NominalDamages = 1200;

    public double Damages => NominalDamages;

    public override void Activate()
    {
    }

    public void Explode(EnemyUnit enemyUnit)
    {
    }
}
