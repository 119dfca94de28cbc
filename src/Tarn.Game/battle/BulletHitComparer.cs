using System.Numerics;
using Tarn.Engine;

namespace TarnGame;

/// <summary>Orders a bullet's hits by the distance of the hit point from where it was fired, nearest first.</summary>
internal readonly struct BulletHitComparer : IComparer<RaycastHit>
{
    private readonly Vector3 _origin;

    public BulletHitComparer(Vector3 origin) => _origin = origin;

    public int Compare(RaycastHit x, RaycastHit y)
    {
        if (ReferenceEquals(x.Collider, y.Collider)) return 0;
        return Vector3.DistanceSquared(x.Point, _origin).CompareTo(Vector3.DistanceSquared(y.Point, _origin));
    }
}
