using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// The physics of one world: registered colliders and rigid bodies, the fixed-step simulation and
/// trigger contacts, and ray-cast queries. Runs inside each fixed step, after FixedUpdate.
/// </summary>
public sealed partial class PhysicsWorld : IPlayerLoopSystem
{
    private readonly SlotList<Rigidbody> _bodies = new();
    private readonly BodySimulator _simulator = new();
    private readonly TriggerTracker _triggers = new();
    private int _bodyVersion;

    internal PhysicsWorld() { }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries that do not say otherwise report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => Colliders.Count;

    public int BodyCount => _bodies.Count;

    internal ColliderSet Colliders { get; } = new();

    internal SlotList<Rigidbody> Bodies => _bodies;

    /// <summary>Changes whenever a collider or a body comes or goes: attachments must be looked up again.</summary>
    internal int StructureVersion => Colliders.Version + _bodyVersion;

    void IPlayerLoopSystem.Run(EngineWorld world, float deltaTime) => Step(world, deltaTime);

    /// <summary>One fixed step: bodies move, then trigger contacts are found and reported.</summary>
    internal void Step(EngineWorld world, float deltaTime)
    {
        Colliders.Sync();
        _simulator.Step(this, deltaTime);
        Colliders.Sync();
        _triggers.Update(world, this);
    }

    internal void AddBody(Rigidbody body)
    {
        if (_bodies.Add(body)) _bodyVersion++;
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (_bodies.Remove(body)) _bodyVersion++;
    }

    /// <summary>Gathers the registered colliders that belong to <paramref name="body"/> into its list, now.</summary>
    internal List<Collider> CollectColliders(Rigidbody body)
    {
        body.Colliders.Clear();
        var items = Colliders.Items;
        var structure = StructureVersion;
        for (var i = 0; i < items.Length; i++)
            if (items[i].ResolveBody(structure) == body) body.Colliders.Add(items[i]);
        return body.Colliders;
    }
}
