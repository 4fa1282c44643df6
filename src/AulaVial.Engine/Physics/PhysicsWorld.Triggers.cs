namespace AulaVial.Engine;

// Trigger volumes. Overlaps are kept per (trigger, body) — or per (trigger, collider) for a
// collider without a body — so a car of several colliders enters a zone once. A collider or
// body that is disabled, deactivated or destroyed leaves its overlaps without a notice; when it
// comes back inside it enters afresh.
public sealed partial class PhysicsWorld
{
    private struct Overlap
    {
        public Collider Trigger;
        public EngineObject Key;  // the body, or the collider when it has none
        public Collider Other;    // the first collider of the key found inside
    }

    private struct TriggerEvent
    {
        public Overlap Pair;
        public bool Enter;
    }

    private List<Overlap> _overlaps = new();
    private List<Overlap> _nextOverlaps = new();
    private readonly List<TriggerEvent> _events = new();
    private bool _dispatching;

    private void UpdateTriggers()
    {
        var next = _nextOverlaps;
        next.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var ts = trig.Shape;
            if (ts == null) continue;
            var tb = trig.AttachedRigidbody;
            for (int i = 0; i < _solids.Count; i++)
            {
                var c = _solids[i];
                var cb = c.AttachedRigidbody;
                if (cb == tb) continue; // both static, or one body
                EngineObject key = cb != null ? cb : c;
                if (Contains(next, trig, key)) continue;
                if (!ConvexShape.Overlaps(ts, c.Shape!)) continue;
                next.Add(new Overlap { Trigger = trig, Key = key, Other = c });
            }
        }
        for (int i = 0; i < next.Count; i++)
            if (!Contains(_overlaps, next[i].Trigger, next[i].Key))
                _events.Add(new TriggerEvent { Pair = next[i], Enter = true });
        for (int i = 0; i < _overlaps.Count; i++)
            if (!Contains(next, _overlaps[i].Trigger, _overlaps[i].Key))
                _events.Add(new TriggerEvent { Pair = _overlaps[i], Enter = false });
        (_overlaps, _nextOverlaps) = (next, _overlaps);
    }

    private static bool Contains(List<Overlap> list, Collider trigger, EngineObject key)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Trigger == trigger && list[i].Key == key) return true;
        return false;
    }

    /// <summary>The number of (trigger, body) overlaps now (diagnostics and tests).</summary>
    public int OverlapCount => _overlaps.Count;

    /// <summary>True when the body (or static collider) is inside the trigger as of the last step.</summary>
    public bool IsInside(Collider trigger, EngineObject bodyOrCollider) => Contains(_overlaps, trigger, bodyOrCollider);

    private void DropPairs(EngineObject gone)
    {
        for (int i = _overlaps.Count - 1; i >= 0; i--)
        {
            var o = _overlaps[i];
            if (o.Trigger == gone || o.Key == gone) _overlaps.RemoveAt(i);
        }
        if (!_dispatching) return;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i].Pair;
            if (e.Trigger == gone || e.Key == gone || e.Other == gone) _events[i] = default;
        }
    }

    private void DispatchTriggerEvents()
    {
        if (_events.Count == 0) return;
        var host = Scene.Host;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var pair = e.Pair;
                if (pair.Trigger == null) continue; // dropped by an earlier handler
                Deliver(host, pair.Trigger.GameObject, pair.Other, e.Enter);
                if (_events[i].Pair.Trigger == null) continue;
                var otherObject = pair.Key is Rigidbody rb ? rb.GameObject : pair.Other.GameObject;
                Deliver(host, otherObject, pair.Trigger, e.Enter);
                if (_events[i].Pair.Trigger == null) continue;
                if (pair.Other.GameObject != otherObject) Deliver(host, pair.Other.GameObject, pair.Trigger, e.Enter);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Deliver(GameHost host, GameObject target, Collider other, bool enter)
    {
        var comps = target.ComponentList;
        int count = comps.Count;
        for (int k = 0; k < count && k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsActiveAndEnabled || c.IsPendingDestroy) continue;
            host.InvokeTrigger(c, other, enter);
        }
    }
}
