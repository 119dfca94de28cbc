namespace Tarn.Engine;

/// <summary>An item that remembers its position in the one <see cref="SlotList{T}"/> holding it (-1: none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// A list of registered items with constant-time removal: the last item fills the gap, so the order is
/// not kept, and each item knows where it is.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    public bool Add(T item)
    {
        if (item.Slot >= 0) return false;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.Slot = Count;
        _items[Count++] = item;
        return true;
    }

    public bool Remove(T item)
    {
        var slot = item.Slot;
        if (slot < 0) return false;
        var last = --Count;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].Slot = slot;
        }
        Array.Clear(_items, last, 1);
        item.Slot = -1;
        return true;
    }
}
