using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A pooled, purely visual projectile: flies in a straight line in the time the shot's timing gives
/// it, plays its impact and goes back to its pool. Damage never depends on it.
/// </summary>
public sealed class Bullet : Behaviour
{
    public const float ReturnDelay = 0.5f;

    public SceneObject? BulletRoot;
    public MeshRenderer? Tracer;
    public ParticleEmitter? Impact;
    public bool ImpactInCenterOfTarget;
    public float MinHitForce, MaxHitForce;
    public float Velocity = 20f;
    private readonly Slottable?[] _toCheck = new Slottable?[2];
    private BulletTemplate? _basePrefab;

    private Vector3 _from, _to, _targetPos;
    private float _flight, _elapsed, _returnIn;
    private bool _flying, _impacting;

    public bool IsFlying => _flying;

    /// <summary>Out of its pool (shown); in the pool it is hidden and idle.</summary>
    public bool InUse { get; set; }

    public BulletTemplate? BasePrefab => _basePrefab;

    internal void MadeFrom(BulletTemplate template) => _basePrefab = template;

    public Slottable? Target => _toCheck[1];

    public void Init(Slottable from, Slottable to, BulletTemplate basePrefab)
    {
        _toCheck[0] = from;
        _toCheck[1] = to;
        _basePrefab = basePrefab;
        ShowTracer(true);
    }

    /// <summary>Flies from start to end in <paramref name="flight"/> seconds; the impact is placed at <paramref name="targetPos"/> when asked.</summary>
    public void Fly(Vector3 start, Vector3 end, float flight, Vector3 targetPos)
    {
        _from = start;
        _to = end;
        _targetPos = targetPos;
        _flight = MathF.Max(1e-4f, flight);
        _elapsed = 0f;
        _flying = true;
        transform.position = start;
        var direction = end - start;
        if (direction.LengthSquared() > 1e-8f) transform.rotation = Quaternion.LookRotation(direction, Vector3.UnitY);
    }

    public void Reset()
    {
        _toCheck[0] = _toCheck[1] = null;
        Impact?.Stop(true);
        _flying = _impacting = false;
        ShowTracer(false);
    }

    public void OnImpact(Vector3 targetPos)
    {
        if (ImpactInCenterOfTarget && Impact is not null) Impact.transform.position = targetPos;
        ShowTracer(false);
        Impact?.Stop(true);
        Impact?.Play();
        _impacting = true;
        _returnIn = ReturnDelay;
    }

    protected override void Update()
    {
        if (!_flying && !_impacting) return;
        if (!Exists(_toCheck[0]) || !Exists(_toCheck[1]))
        {
            ReturnToPool();
            return;
        }

        if (_flying)
        {
            _elapsed += Time.deltaTime;
            var t = MathF.Min(1f, _elapsed / _flight);
            transform.position = Vector3.Lerp(_from, _to, t);
            if (t < 1f) return;
            _flying = false;
            var shooter = _toCheck[0]!;
            var target = _toCheck[1]!;
            OnImpact(_targetPos);
            (shooter as IShooter)?.OnShotLanded(target, _to);
            return;
        }

        _returnIn -= Time.deltaTime;
        if (_returnIn <= 0f) ReturnToPool();
    }

    private void ShowTracer(bool on)
    {
        if (Tracer is not null && Tracer.enabled != on) Tracer.enabled = on;
    }

    private void ReturnToPool()
    {
        _flying = _impacting = false;
        if (_basePrefab is not null && BattleField.Current is { } board) board.DropBulletInPool(this, _basePrefab);
        else ShowTracer(false);
    }
}
