/*
 * Finds colliders in a sphere by walking the collider tree over the sphere's bounding box with a
 * struct visitor, which filters each candidate, tests its exact shape and fills the caller's
 * array. The trigger choice made here also serves the ray casts.
 */
using System.Numerics;

namespace Tarn.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The colliders that touch or contain the sphere, into <paramref name="results"/>; stops when it is full.
    /// A radius of 0 asks which colliders hold a point. Returns the number found.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The negated comparison also rejects a NaN radius, which radius < 0 would let through. An
        // empty array must leave here because Visit stores a hit before it checks for room.
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        Colliders.Sync();
        var finder = new SphereOverlaps
        {
            Sphere = WorldShape.Round(position, position, radius),
            LayerMask = layerMask,
            HitTriggers = HitsTriggers(triggers),
            Min = position - new Vector3(radius),
            Max = position + new Vector3(radius),
            Results = results,
        };
        // Passed by ref so that the Count raised during the walk is the one returned below.
        Colliders.Tree.Query(finder.Min, finder.Max, ref finder);
        return finder.Count;
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private struct SphereOverlaps : IColliderVisitor
    {
        public WorldShape Sphere;
        public Vector3 Min, Max;
        public int LayerMask;
        public bool HitTriggers;
        public Collider[] Results;
        public int Count;

        public bool Visit(Collider collider, ref float maxDistance)
        {
            // Cheap tests come before the exact shape test. A collider on layer 3 needs bit 8 in
            // the mask. A rejected collider returns true so the walk goes on.
            if (!ColliderSet.Overlaps(collider, Min, Max)
                || (LayerMask & (1 << collider.Owner.Layer)) == 0
                || (!HitTriggers && collider.IsTrigger)
                || !ShapeMath.Overlap(collider.Shape, Sphere)) return true;
            Results[Count++] = collider;
            return Count < Results.Length;
        }
    }
}
