using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// The registered colliders, in a dense list for walks over all of them and in the bounds tree for
/// queries. Shapes are brought up to date lazily, before a query or a step, and only when a transform
/// anywhere (or a collider's parameters) changed since the last time.
/// </summary>
internal sealed class ColliderSet
{
    private readonly SlotList<Collider> _items = new();
    private int _syncedStamp = -1;
    private bool _dirty;

    public int Count => _items.Count;

    /// <summary>Bumped whenever a collider comes or goes.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Collider> Items => _items.Items;

    public BoundsTree Tree { get; } = new();

    public void Add(Collider collider)
    {
        if (!_items.Add(collider)) return;
        collider.RefreshShape();
        collider.Proxy = Tree.Insert(collider, collider.BoundsMin, collider.BoundsMax);
        collider.TreeStamp = collider.ShapeStamp;
        Version++;
    }

    public void Remove(Collider collider)
    {
        if (!_items.Remove(collider)) return;
        Tree.Remove(collider.Proxy);
        collider.Proxy = -1;
        Version++;
    }

    /// <summary>A collider's parameters changed: the next sync must look even if no transform moved.</summary>
    public void MarkDirty() => _dirty = true;

    public void Sync()
    {
        var stamp = Transform.ChangeStamp;
        if (!_dirty && _syncedStamp == stamp) return;
        foreach (var c in _items.Items)
        {
            c.RefreshShape();
            if (c.ShapeStamp == c.TreeStamp) continue;
            Tree.Move(c.Proxy, c.BoundsMin, c.BoundsMax);
            c.TreeStamp = c.ShapeStamp;
        }
        _syncedStamp = stamp;
        _dirty = false;
    }

    public static bool Overlaps(Collider c, Vector3 min, Vector3 max) =>
        c.BoundsMin.X <= max.X && c.BoundsMax.X >= min.X && c.BoundsMin.Y <= max.Y && c.BoundsMax.Y >= min.Y && c.BoundsMin.Z <= max.Z && c.BoundsMax.Z >= min.Z;
}
