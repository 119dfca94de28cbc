namespace Tarn.Engine;

/// <summary>
/// Insertion-ordered list with O(1) removal: each item keeps its own slot number. Removal leaves a
/// hole that the next compaction closes, so the list may change while it is being walked.
/// </summary>
internal abstract class SlottedList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;

    /// <summary>Slots in use, holes included: walk 0..Count and skip nulls.</summary>
    public int Count => _count;

    public T?[] Items => _items;

    /// <summary>The item's slot in this list, or -1.</summary>
    protected abstract int GetSlot(T item);

    protected abstract void SetSlot(T item, int slot);

    public void Add(T item)
    {
        if (GetSlot(item) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(item, _count);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var slot = GetSlot(item);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(item, -1);
        _holes++;
    }

    /// <summary>Closes holes; call only when nobody is walking the list.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            if (w != r)
            {
                _items[w] = item;
                SetSlot(item, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
