using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class BattleField
{
    public const int BulletPoolStartSize = 30;

    /// <summary>A bullet of the template's pool (made on first use), reset and under the active parent.</summary>
    public Bullet? GrabBulletFromPool(BulletTemplate template)
    {
        if (!_bulletPools.TryGetValue(template, out var pool))
        {
            pool = new Pool<Bullet>(
                () => template.Build(transform),
                bullet =>
                {
                    bullet.Reset();
                    bullet.sceneObject.SetActive(true);
                    bullet.transform.SetParent(BulletActivePool, true);
                },
                bullet =>
                {
                    bullet.sceneObject.SetActive(false);
                    bullet.transform.SetParent(BulletUnactivePool, true);
                    bullet.Reset();
                },
                BulletPoolStartSize, "Bullet_" + template.Name, int.MaxValue);
            _bulletPools[template] = pool;
        }

        return pool.Grab();
    }

    public void DropBulletInPool(Bullet bullet, BulletTemplate template)
    {
        if (_bulletPools.TryGetValue(template, out var pool)) pool.Drop(bullet);
    }
}
