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
        var structure = physics.StructureVersion;
        for (var i = 0; i < items.Length; i++)
        {
            var trigger = items[i];
            if (!trigger.IsTrigger) continue;
            var finder = new OverlapFinder { Trigger = trigger, Body = trigger.ResolveBody(structure), Structure = structure, Pairs = _current };
            set.Tree.Query(trigger.BoundsMin, trigger.BoundsMax, ref finder);
        }
    }

    private struct OverlapFinder : IColliderVisitor
    {
        public Collider Trigger;
        public Rigidbody? Body;
        public int Structure;
        public Dictionary<long, TriggerPair> Pairs;

        public readonly bool Visit(Collider other, ref float maxDistance)
        {
            // Equal bodies: neither side has one, or both belong to the same body.
            if (other == Trigger || other.ResolveBody(Structure) == Body || !ColliderSet.Overlaps(other, Trigger.BoundsMin, Trigger.BoundsMax)) return true;
            var key = TriggerPair.Key(Trigger, other);
            if (!Pairs.ContainsKey(key) && ShapeMath.Overlap(Trigger.Shape, other.Shape)) Pairs.Add(key, new TriggerPair(Trigger, other));
            return true;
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
