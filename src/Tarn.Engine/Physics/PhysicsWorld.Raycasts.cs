/*
 * Ray casts share one path: Prepare rejects unusable rays, syncs the colliders and builds a
 * RayFilter, then the collider tree is walked with a visitor that applies that filter. NearestHit
 * shortens the search as it finds closer hits, while AllHits keeps the full range and stores each
 * hit. RaycastAll collects into a buffer held by the world and copies the result out;
 * RaycastNonAlloc writes straight into the caller's array.
 */
using System.Numerics;

namespace Tarn.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch space for RaycastAll, kept at its largest size between calls. It must never be
    /// empty, since growth doubles the length.
    /// </summary>
    private RaycastHit[] _allHits = new RaycastHit[16];

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(ray, maxDistance, layerMask, triggers, out var filter)) return false;
        var nearest = new NearestHit { Filter = filter };
        Colliders.Tree.Raycast(ray.Origin, filter.InverseDirection, maxDistance, ref nearest);
        // The collider marks a hit, because a Distance of 0 is also the value before anything is
        // found.
        if (nearest.Collider == null) return false;
        hit = new RaycastHit(nearest.Collider, ray.GetPoint(nearest.Distance), nearest.Normal, nearest.Distance);
        return true;
    }

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, one hit each, in no particular order.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var count = Collect(ray, maxDistance, layerMask, triggers, ref _allHits, grow: true);
        // The copy keeps the caller's hits from being overwritten by the next call.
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
        if (buffer.Length == 0 && !grow) return 0;
        if (!Prepare(ray, maxDistance, layerMask, triggers, out var filter)) return 0;
        var all = new AllHits { Filter = filter, Ray = ray, Buffer = buffer, Grow = grow, MaxDistance = maxDistance };
        Colliders.Tree.Raycast(ray.Origin, filter.InverseDirection, maxDistance, ref all);
        // Growth replaces the visitor's array, so the larger one is handed back. Without this, a
        // 17th hit would leave _allHits at 16 and RaycastAll would slice past its end.
        buffer = all.Buffer;
        return all.Count;
    }

    private bool Prepare(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RayFilter filter)
    {
        filter = default;
        // Ray makes its direction either unit length or exactly zero, so an exact comparison is
        // enough. The negated test turns away NaN as well as negative distances; zero and infinity
        // pass.
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        Colliders.Sync();
        filter = new RayFilter
        {
            Origin = ray.Origin,
            Direction = ray.Direction,
            InverseDirection = ShapeMath.SafeInverse(ray.Direction),
            LayerMask = layerMask,
            HitTriggers = HitsTriggers(triggers),
        };
        return true;
    }

    /// <summary>The ray and what it may hit; tests one collider exactly.</summary>
    private struct RayFilter
    {
        public Vector3 Origin, Direction, InverseDirection;
        public int LayerMask;
        public bool HitTriggers;

        public readonly bool Hits(Collider c, float maxDistance, out float distance, out Vector3 normal)
        {
            // Set up front because the && chain can stop before the shape test assigns them; they
            // mean something only when the result is true.
            distance = 0f;
            normal = default;
            return ShapeMath.RayAabb(Origin, InverseDirection, c.BoundsMin, c.BoundsMax, maxDistance, out _)
                && (LayerMask & (1 << c.Owner.Layer)) != 0
                && (HitTriggers || !c.IsTrigger)
                && ShapeMath.Raycast(c.Shape, Origin, Direction, maxDistance, out distance, out normal);
        }
    }

    private struct NearestHit : IColliderVisitor
    {
        public RayFilter Filter;
        public Collider Collider;
        public float Distance;
        public Vector3 Normal;

        public bool Visit(Collider collider, ref float maxDistance)
        {
            if (!Filter.Hits(collider, maxDistance, out var distance, out var normal)) return true;
            // Lowering the ref limit makes later colliders compete with this hit: after one at 5,
            // the filter tests the next with a limit of 5, so a hit at 3 replaces it.
            maxDistance = Distance = distance;
            Collider = collider;
            Normal = normal;
            return true;
        }
    }

    private struct AllHits : IColliderVisitor
    {
        public RayFilter Filter;
        public Ray Ray;
        public RaycastHit[] Buffer;
        public bool Grow;
        /// <summary>
        /// The caller's limit, used by Visit in place of the ref parameter so that a hit never
        /// narrows the search.
        /// </summary>
        public float MaxDistance;
        public int Count;

        public bool Visit(Collider collider, ref float maxDistance)
        {
            if (!Filter.Hits(collider, MaxDistance, out var distance, out var normal)) return true;
            if (Count == Buffer.Length)
            {
                if (!Grow) return false;
                // Doubles a full buffer, 16 to 32, and keeps the hits already stored.
                Array.Resize(ref Buffer, Count * 2);
            }
            Buffer[Count++] = new RaycastHit(collider, Ray.GetPoint(distance), normal, distance);
            // A fixed buffer ends the walk as soon as its last slot is used; a growing one goes on
            // and is enlarged at the next hit.
            return Count < Buffer.Length || Grow;
        }
    }
}
