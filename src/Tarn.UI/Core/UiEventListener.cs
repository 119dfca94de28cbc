namespace Tarn.UI;

/// <summary>
/// The listeners of one event of one object, called in the order they were added. Listeners may be
/// added, removed or replaced while the event runs; the change counts from the next event.
/// </summary>
public sealed class UiEventListener
{
    private Delegate[] _items = Array.Empty<Delegate>();
    private int _count;
    private int _calling;

    public bool IsEmpty => _count == 0;

    public void Add(UiEventCallback callback) => AddDelegate(callback);

    public void Add(Action callback) => AddDelegate(callback);

    public void Remove(UiEventCallback callback) => RemoveDelegate(callback);

    public void Remove(Action callback) => RemoveDelegate(callback);

    /// <summary>Replaces every listener by <paramref name="callback"/>.</summary>
    public void Set(UiEventCallback callback)
    {
        Clear();
        Add(callback);
    }

    /// <summary>Replaces every listener by <paramref name="callback"/>.</summary>
    public void Set(Action callback)
    {
        Clear();
        Add(callback);
    }

    public void Clear()
    {
        if (_calling > 0) _items = new Delegate[_items.Length];
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>Calls every listener with a context that names <paramref name="sender"/>.</summary>
    public void Call(object sender)
    {
        var context = UiEventContext.Rent(sender, sender as UiObject);
        try
        {
            Call(context);
        }
        finally
        {
            UiEventContext.Return(context);
        }
    }

    internal void Call(UiEventContext context)
    {
        var items = _items;
        var count = _count;
        _calling++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                switch (items[i])
                {
                    case UiEventCallback withContext:
                        withContext(context);
                        break;
                    case Action plain:
                        plain();
                        break;
                }
            }
        }
        finally
        {
            _calling--;
        }
    }

    private void AddDelegate(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Array.IndexOf(_items, callback, 0, _count) >= 0) return;
        if (_count == _items.Length || _calling > 0)
        {
            var grown = new Delegate[Math.Max(4, _count == _items.Length ? _items.Length * 2 : _items.Length)];
            Array.Copy(_items, grown, _count);
            _items = grown;
        }
        _items[_count++] = callback;
    }

    private void RemoveDelegate(Delegate callback)
    {
        var i = Array.IndexOf(_items, callback, 0, _count);
        if (i < 0) return;
        if (_calling > 0) _items = (Delegate[])_items.Clone();
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null;
    }
}
