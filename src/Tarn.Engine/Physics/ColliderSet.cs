using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// The registered colliders, in a dense list for walks over all of them and in the bounds tree for
/// queries. Shapes are brought up to date lazily, before a query or a step, and only when a transform
/// anywhere (or a collider's parameters) changed since the last time.
/// </summary>
internal sealed class ColliderSet
{
    private Collider[] _items = new Collider[64];
    private int _count;
    private int _syncedStamp = -1;
    private bool _dirty;

    public int Count => _count;

    /// <summary>Bumped whenever a collider comes or goes.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Collider> Items => _items.AsSpan(0, _count);

    public BoundsTree Tree { get; } = new();

    public void Add(Collider collider)
    {
        if (collider.Slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        collider.Slot = _count;
        _items[_count++] = collider;
        collider.RefreshShape();
        collider.Proxy = Tree.Insert(collider, collider.BoundsMin, collider.BoundsMax);
        collider.TreeStamp = collider.ShapeStamp;
        Version++;
    }

    public void Remove(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0) return;
        Tree.Remove(collider.Proxy);
        collider.Proxy = -1;
        var last = --_count;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].Slot = slot;
        }
        _items[last] = null;
        collider.Slot = -1;
        Version++;
    }

    /// <summary>A collider's parameters changed: the next sync must look even if no transform moved.</summary>
    public void MarkDirty() => _dirty = true;

    public void Sync()
    {
        if (!_dirty && _syncedStamp == Transform.ChangeStamp) return;
        var items = _items;
        for (var i = 0; i < _count; i++)
        {
            var c = items[i];
            c.RefreshShape();
            if (c.ShapeStamp == c.TreeStamp) continue;
            Tree.Move(c.Proxy, c.BoundsMin, c.BoundsMax);
            c.TreeStamp = c.ShapeStamp;
        }
        _syncedStamp = Transform.ChangeStamp;
        _dirty = false;
    }

    public static bool Overlaps(Collider c, Vector3 min, Vector3 max) =>
        c.BoundsMin.X <= max.X && c.BoundsMax.X >= min.X && c.BoundsMin.Y <= max.Y && c.BoundsMax.Y >= min.Y && c.BoundsMin.Z <= max.Z && c.BoundsMax.Z >= min.Z;
}
