namespace Tarn.Engine;

/// <summary>
/// Insertion-ordered list of behaviours with O(1) removal. Removal leaves a hole that the next
/// compaction closes, so the list may change while it is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _kind;
    private Behaviour[] _items = new Behaviour[64];
    private int _count;
    private int _holes;

    /// <param name="kind">Which of the behaviour's slots this list owns.</param>
    public BehaviourList(int kind)
    {
        _kind = kind;
    }

    public int Count => _count;

    public Behaviour[] Items => _items;

    public void Add(Behaviour b)
    {
        if (b.Slots[_kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.Slots[_kind] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = b.Slots[_kind];
        if (slot < 0) return;
        _items[slot] = null;
        b.Slots[_kind] = -1;
        _holes++;
    }

    /// <summary>Closes holes; call only when nobody is walking the list.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (w != r)
            {
                _items[w] = b;
                b.Slots[_kind] = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
