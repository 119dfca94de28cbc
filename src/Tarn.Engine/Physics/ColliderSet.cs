using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// The registered colliders with their world bounds in one dense array, so a query walks memory in
/// order. Shapes are brought up to date lazily, before a query or a step, and only when something moved.
/// </summary>
internal sealed class ColliderSet
{
    private Collider[] _items = new Collider[64];
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private int _count;
    private int _syncedStamp = -1;
    private bool _dirty;

    public int Count => _count;

    /// <summary>Bumped whenever a collider comes or goes.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Collider> Items => _items.AsSpan(0, _count);

    public ReadOnlySpan<Vector3> Min => _min.AsSpan(0, _count);

    public ReadOnlySpan<Vector3> Max => _max.AsSpan(0, _count);

    public void Add(Collider collider)
    {
        if (collider.Slot >= 0) return;
        if (_count == _items.Length)
        {
            var size = _count * 2;
            Array.Resize(ref _items, size);
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
        }
        collider.Slot = _count;
        _items[_count++] = collider;
        collider.RefreshShape();
        StoreBounds(collider);
        Version++;
    }

    public void Remove(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0) return;
        var last = --_count;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _min[slot] = _min[last];
            _max[slot] = _max[last];
            moved.Slot = slot;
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
            if (items[i].RefreshShape()) StoreBounds(items[i]);
        }
        _syncedStamp = Transform.ChangeStamp;
        _dirty = false;
    }

    private void StoreBounds(Collider collider)
    {
        var bounds = collider.Shape.Bounds;
        _min[collider.Slot] = bounds.Min;
        _max[collider.Slot] = bounds.Max;
    }
}
