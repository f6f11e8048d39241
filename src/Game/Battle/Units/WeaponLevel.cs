using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>How a unit's weapon looks and animates: its states, bullet, muzzles and visible parts.</summary>
public sealed class WeaponLevel
{
    public string AnimName = "Shoot";
    public string HitAnimName = "Hitted";
    public float AnimTimeOffset;
    public BulletTemplate BulletPrefab = new();
    public Transform? AmmoRoot;
    public Color AmmoColor = new(0.9f, 0.75f, 0.3f);
    public Muzzle[] Muzzles = [];
    public SceneObject[] WeaponObjects = [];
    public string ActiveIdleAnimName = "Idle";
    public string[] ActivePunctualAnimNames = [];
    public string CoveredIdleAnimName = "Covered";
    public string[] CoveredPunctualAnimNames = [];
    public string DeathAnim = "Death_Front";
}

/// <summary>One muzzle: its flash and the attack phases at which it fires.</summary>
public sealed class Muzzle
{
    public ParticleEmitter? MuzzleObject;
    public float[] MuzzleTimer = [];

    /// <summary>Restarts the flash, showing it first if it was hidden.</summary>
    public void Flash()
    {
        if (MuzzleObject is not { } flash) return;
        if (!flash.sceneObject.activeSelf) flash.sceneObject.SetActive(true);
        flash.Stop();
        flash.Play();
    }
}
