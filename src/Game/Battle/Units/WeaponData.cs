/*
 * Describes one weapon of a soldier type and checks the values designers gave it;
 * PlayerUnitData.Validate runs this check for each weapon that is not null, and the bullet is
 * checked in turn as its child.
 */
using System.Globalization;

namespace Korvessa.Game;

/// <summary>A weapon as designers write it: its bullet, the phases each muzzle fires at, its phase offset.</summary>
public sealed class WeaponData
{
    public BulletTemplate Bullet = new();
    public List<float[]> MuzzleTimers = [[0.5f]];
    public float AnimTimeOffset;

    public void Validate(DesignerValidation v)
    {
        if (v.Require(Bullet is not null, nameof(Bullet), "is required")) v.Child(Bullet!, nameof(Bullet), Bullet!.Validate);
        v.Require(MuzzleTimers is { Count: > 0 }, nameof(MuzzleTimers), "must hold at least one muzzle");
        for (var i = 0; i < MuzzleTimers!.Count; i++)
        {
            var timers = MuzzleTimers[i];
            // A NaN phase fails too, because comparisons with it are false: 0 and 0.99 pass, 1
            // does not.
            v.Require(timers is { Length: > 0 } && timers.All(t => t is >= 0f and < 1f), $"{nameof(MuzzleTimers)}[{i}]",
                "must hold at least one phase, each from 0 up to (not including) 1");
        }

        v.Require(float.IsFinite(AnimTimeOffset), nameof(AnimTimeOffset), "must be a number, not " + AnimTimeOffset.ToString(CultureInfo.InvariantCulture));
    }
}
