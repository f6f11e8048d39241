using System.Numerics;

namespace Korvessa.Engine;

/// <summary>Ray casts and overlap queries against the enabled colliders of active objects.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static readonly List<Collider> _colliders = [];
    private static RaycastHit[] _scratch = new RaycastHit[64];

    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Height of the ground plane rigid bodies rest on.</summary>
    public static float GroundHeight { get; set; }

    /// <summary>Whether rigid bodies stop at the ground plane.</summary>
    public static bool GroundEnabled { get; set; } = true;

    /// <summary>Advances every rigid body by one fixed step (called by the frame loop after FixedUpdate).</summary>
    internal static void Simulate(float dt)
    {
        var all = Rigidbody.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            try
            {
                all[i].Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!Eligible(c, layerMask) || !c.Intersect(ray, out float d, out var n) || d > maxDistance) continue;
            if (found && d >= hit.distance) continue;
            hit = new RaycastHit { collider = c, distance = d, normal = n, point = ray.GetPoint(d) };
            found = true;
        }

        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int count;
        while ((count = RaycastNonAlloc(ray, _scratch, maxDistance, layerMask)) == _scratch.Length && _scratch.Length < _colliders.Count)
            _scratch = new RaycastHit[_scratch.Length * 2];
        return _scratch.AsSpan(0, count).ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with hits nearest first (as many as fit) and returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int count = 0;
        foreach (var c in _colliders)
        {
            if (!Eligible(c, layerMask) || !c.Intersect(ray, out float d, out var n) || d > maxDistance) continue;
            var hit = new RaycastHit { collider = c, distance = d, normal = n, point = ray.GetPoint(d) };
            // Insertion keeps the array sorted; when full, a nearer hit pushes out the farthest.
            int at = count;
            while (at > 0 && results[at - 1].distance > d) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int i = last; i > at; i--) results[i] = results[i - 1];
            results[at] = hit;
            if (count < results.Length) count++;
        }

        return count;
    }

    /// <summary>Colliders whose shape reaches into the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var found = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (Eligible(c, layerMask) && Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius) found.Add(c);
        }

        return [.. found];
    }

    internal static void Register(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal static void Unregister(Collider collider) => _colliders.Remove(collider);

    internal static void Reset()
    {
        _colliders.Clear();
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        GroundHeight = 0f;
        GroundEnabled = true;
        LayerMask.ResetNames();
        Rigidbody.Reset();
    }

    private static bool Eligible(Collider c, int layerMask) =>
        (layerMask & (1 << c.sceneObject.layer)) != 0 && (queriesHitTriggers || !c.isTrigger);
}
