using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class UIController
{
    private const float ThreatRaise = 1.1f, BarricadeRaise = 1.2f, EnemyRaise = 0.6f;
    private const int HitsBeforeLockedPicto = 3;
    private const float LockedPictoSeconds = 2f;

    /// <summary>The enemy the locked-enemy marker is over; none while idle.</summary>
    public EnemyUnit? LockedEnemy => _lockedEnemy;

    /// <summary>Puts the threat marker over a world point during a drag.</summary>
    public void ShowThreatIndicator(Vector3 worldPos)
    {
        if (ThreatIndicator is null) return;
        PlaceAt(ThreatIndicator, worldPos + Vector3.UnitY * ThreatRaise);
        ThreatIndicator.SetActive(true);
    }

    public void HideThreatIndicator() => ThreatIndicator?.SetActive(false);

    /// <summary>Counts a hit on a barricade only a one-shot breaks; from the fourth the marker shows over it for 2 s.</summary>
    public void ShowLockedEnemyPicto(EnemyUnit? enemyUnit)
    {
        _shots++;
        if (_shots <= HitsBeforeLockedPicto) return;
        _lockedEnemy = enemyUnit;
        _lockedEnemyDisparitionTime = Time.time + LockedPictoSeconds;
    }

    public void ClearLockedEnemyPicto()
    {
        _shots = 0;
        _lockedEnemyDisparitionTime = -1f;
        _lockedEnemy = null;
    }

    private void PlaceLockedEnemyPicto()
    {
        if (EnemyLockedPicto is null) return;
        if (!Exists(_lockedEnemy))
        {
            if (EnemyLockedPicto.activeSelf) EnemyLockedPicto.SetActive(false);
            return;
        }

        var raise = _lockedEnemy.IsBarricade ? BarricadeRaise : EnemyRaise;
        PlaceAt(EnemyLockedPicto, _lockedEnemy.transform.position + Vector3.UnitY * raise);
        var shown = !_lockedEnemy.IsDead() && !_lockedEnemy.DeadVisually;
        if (EnemyLockedPicto.activeSelf != shown) EnemyLockedPicto.SetActive(shown);
        if (Time.time > _lockedEnemyDisparitionTime)
        {
            _shots = 0;
            _lockedEnemy = null;
        }
    }

    // Canvas world space is screen pixels, so a widget goes on a world point at that point's screen position.
    private static void PlaceAt(SceneObject widget, Vector3 worldPos)
    {
        var camera = CameraRig.Instance?.Camera ?? Camera.main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(worldPos);
        var rect = UIObjects.RectTransformOf(widget);
        rect.position = new Vector3(screen.X, screen.Y, rect.position.Z);
    }
}
