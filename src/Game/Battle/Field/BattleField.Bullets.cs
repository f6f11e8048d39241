using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class BattleField
{
    public const int BulletPoolStartSize = 30;

    /// <summary>
    /// A bullet of the template's pool (made on first use), reset and shown. Pooled bullets stay under
    /// the bullets' parent and are shown and hidden rather than moved and switched off: in this engine
    /// both of those allocate, and a shot must not.
    /// </summary>
    public Bullet? GrabBulletFromPool(BulletTemplate template)
    {
        if (!_bulletPools.TryGetValue(template, out var pool)) pool = NewBulletPool(template);
        return pool.Grab();
    }

    // Apart, so that the closure over the template is made once per pool, not on every grab.
    private Pool<Bullet> NewBulletPool(BulletTemplate template)
    {
        var pool = new Pool<Bullet>(
            () => template.Build(BulletActivePool ?? transform),
            bullet =>
            {
                bullet.Reset();
                bullet.InUse = true;
            },
            bullet =>
            {
                bullet.InUse = false;
                bullet.Reset();
            },
            BulletPoolStartSize, "Bullet_" + template.Name, int.MaxValue);
        _bulletPools[template] = pool;
        return pool;
    }

    public void DropBulletInPool(Bullet bullet, BulletTemplate template)
    {
        if (_bulletPools.TryGetValue(template, out var pool)) pool.Drop(bullet);
    }
}
