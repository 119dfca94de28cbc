using System.Numerics;

namespace Tarn.Engine;

public sealed partial class PhysicsWorld
{
    private RaycastHit[] _allHits = new RaycastHit[16];

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(ray, maxDistance, out var inverse)) return false;
        var hitTriggers = HitsTriggers(triggers);
        var items = Colliders.Items;
        var min = Colliders.Min;
        var max = Colliders.Max;
        var origin = ray.Origin;
        var direction = ray.Direction;
        var best = maxDistance;
        Collider found = null;
        var foundNormal = Vector3.Zero;
        for (var i = 0; i < items.Length; i++)
        {
            if (!ShapeMath.RayAabb(origin, inverse, min[i], max[i], best, out _)) continue;
            var c = items[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!ShapeMath.Raycast(c.Shape, origin, direction, best, out var distance, out var normal)) continue;
            best = distance;
            found = c;
            foundNormal = normal;
        }
        if (found == null) return false;
        hit = new RaycastHit(found, ray.GetPoint(best), foundNormal, best);
        return true;
    }

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, one hit each, in no particular order.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var count = Collect(ray, maxDistance, layerMask, triggers, ref _allHits, grow: true);
        return count == 0 ? Array.Empty<RaycastHit>() : _allHits.AsSpan(0, count).ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into <paramref name="results"/>; stops when it is full. Returns the number of hits.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Collect(ray, maxDistance, layerMask, triggers, ref results, grow: false);
    }

    private int Collect(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers, ref RaycastHit[] buffer, bool grow)
    {
        if (!Prepare(ray, maxDistance, out var inverse)) return 0;
        var hitTriggers = HitsTriggers(triggers);
        var items = Colliders.Items;
        var min = Colliders.Min;
        var max = Colliders.Max;
        var origin = ray.Origin;
        var direction = ray.Direction;
        var count = 0;
        for (var i = 0; i < items.Length; i++)
        {
            if (!ShapeMath.RayAabb(origin, inverse, min[i], max[i], maxDistance, out _)) continue;
            var c = items[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!ShapeMath.Raycast(c.Shape, origin, direction, maxDistance, out var distance, out var normal)) continue;
            if (count == buffer.Length)
            {
                if (!grow) break;
                Array.Resize(ref buffer, count * 2);
            }
            buffer[count++] = new RaycastHit(c, ray.GetPoint(distance), normal, distance);
        }
        return count;
    }

    private bool Prepare(Ray ray, float maxDistance, out Vector3 inverseDirection)
    {
        inverseDirection = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        Colliders.Sync();
        inverseDirection = ShapeMath.SafeInverse(ray.Direction);
        return true;
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);
}
