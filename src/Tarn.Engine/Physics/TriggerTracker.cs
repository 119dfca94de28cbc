namespace Tarn.Engine;

/// <summary>
/// Finds the overlaps of trigger colliders with other colliders (at least one side on a rigid body) after
/// each step and tells the behaviours on both objects when one begins or ends. A collider that is
/// disabled or destroyed leaves its pairs silently; enabled again while overlapping, it enters again.
/// </summary>
internal sealed class TriggerTracker
{
    private Dictionary<long, TriggerPair> _current = new();
    private Dictionary<long, TriggerPair> _previous = new();
    private readonly List<TriggerPair> _entered = new();
    private readonly List<TriggerPair> _exited = new();

    public void Update(EngineWorld world, PhysicsWorld physics)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        FindOverlaps(physics);

        _entered.Clear();
        _exited.Clear();
        foreach (var pair in _current)
            if (!_previous.ContainsKey(pair.Key)) _entered.Add(pair.Value);
        foreach (var pair in _previous)
        {
            var (a, b) = pair.Value;
            if (!_current.ContainsKey(pair.Key) && a.Slot >= 0 && b.Slot >= 0) _exited.Add(pair.Value);
        }

        foreach (var (a, b) in _entered)
        {
            Notify(world, a, b, enter: true);
            Notify(world, b, a, enter: true);
        }
        foreach (var (a, b) in _exited)
        {
            Notify(world, a, b, enter: false);
            Notify(world, b, a, enter: false);
        }
    }

    private void FindOverlaps(PhysicsWorld physics)
    {
        var set = physics.Colliders;
        var items = set.Items;
        var min = set.Min;
        var max = set.Max;
        var structure = physics.StructureVersion;
        for (var i = 0; i < items.Length; i++)
        {
            var trigger = items[i];
            if (!trigger.IsTrigger) continue;
            var body = trigger.ResolveBody(structure);
            var lo = min[i];
            var hi = max[i];
            for (var j = 0; j < items.Length; j++)
            {
                if (j == i || min[j].X > hi.X || max[j].X < lo.X || min[j].Y > hi.Y || max[j].Y < lo.Y || min[j].Z > hi.Z || max[j].Z < lo.Z) continue;
                var other = items[j];
                var otherBody = other.ResolveBody(structure);
                // Equal bodies: neither side has one, or both belong to the same body.
                if (otherBody == body) continue;
                var key = TriggerPair.Key(trigger, other);
                if (_current.ContainsKey(key) || !ShapeMath.Overlap(trigger.Shape, other.Shape)) continue;
                _current.Add(key, new TriggerPair(trigger, other));
            }
        }
    }

    private static void Notify(EngineWorld world, Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        if (go == null || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Live || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) when (e is not CallbackException)
            {
                world.ReportException(e, $"{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{b.Name}'");
            }
        }
    }
}
