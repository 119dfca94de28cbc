using System.Numerics;

namespace Tarn.Engine;

/// <summary>A reusable array of contacts for one body; points beyond its capacity are dropped.</summary>
internal sealed class ContactBuffer
{
    private readonly Contact[] _items = new Contact[48];

    public int Count { get; private set; }

    public Span<Contact> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Vector3 point, Vector3 normal, float separation, Collider other, int feature)
    {
        if (Count == _items.Length) return;
        _items[Count++] = new Contact { Point = point, Normal = normal, Separation = separation, Other = other, Feature = feature };
    }
}
