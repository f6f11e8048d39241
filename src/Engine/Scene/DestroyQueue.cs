/*
 * Keeps destroy requests in two lists: those with a positive delay carry a due time, the rest wait
 * for the next Flush. Flush passes due entries back through Enqueue into the pending list, then
 * hands each pending object to DestroyNow, which picks the teardown by type. DestroyNow can also
 * be called directly, bypassing both lists.
 */
namespace Korvessa.Engine;

/// <summary>Destroys requested during a frame, carried out after rendering.</summary>
internal static class DestroyQueue
{
    private static readonly List<EngineObject> _pending = [];
    private static readonly List<(EngineObject target, double time)> _delayed = [];

    public static void Enqueue(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (delay > 0f)
        {
            // destroyQueued stays unset here, so an undelayed request made meanwhile still takes
            // effect first.
            _delayed.Add((obj, Time.timeAsDouble + delay));
            return;
        }

        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _pending.Add(obj);
    }

    /// <summary>End of frame: delayed destroys that are due join the queue, then the queue runs (including destroys that OnDestroy asks for).</summary>
    public static void Flush()
    {
        if (_delayed.Count > 0)
        {
            double now = Time.timeAsDouble;
            // Walks backwards so RemoveAt does not shift entries still to be checked.
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].time > now + 1e-6) continue;
                var target = _delayed[i].target;
                _delayed.RemoveAt(i);
                Enqueue(target, 0f);
            }
        }

        // Indexed because a foreach would throw once a callback adds to the list.
        for (int i = 0; i < _pending.Count; i++)
        {
            var obj = _pending[i];
            // Cleared first so an object that DestroyNow refuses, such as a Transform, can be
            // queued again.
            obj.destroyQueued = false;
            DestroyNow(obj);
        }

        _pending.Clear();
    }

    public static void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case { destroyed: true } or { destroying: true }:
                return;
            case SceneObject so:
                so.DestroyTree();
                break;
            case Transform t:
                Log.Error($"Cannot destroy the Transform of \"{t.name}\"; destroy the scene object instead");
                break;
            case Component c:
                c.sceneObject.DestroyComponent(c);
                break;
        }
    }

    public static void Reset()
    {
        _pending.Clear();
        _delayed.Clear();
    }
}
