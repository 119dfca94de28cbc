namespace Tarn.Engine;

/// <summary>
/// A body's contact impulses from its last step, by collider and feature. A resting body's contacts
/// come back in the same places, so starting from these the solver settles in an iteration or two.
/// </summary>
internal sealed class WarmStart
{
    private const int Capacity = 16;

    private readonly Collider[] _others = new Collider[Capacity];
    private readonly int[] _features = new int[Capacity];
    private readonly float[] _normal = new float[Capacity];
    private readonly float[] _slide1 = new float[Capacity];
    private readonly float[] _slide2 = new float[Capacity];
    private int _count;

    public void Clear()
    {
        Array.Clear(_others, 0, _count);
        _count = 0;
    }

    /// <summary>Gives each contact the impulses it had last step, if it had any.</summary>
    public void Load(Span<Contact> contacts)
    {
        foreach (ref var c in contacts)
        {
            for (var i = 0; i < _count; i++)
            {
                if (_features[i] != c.Feature || _others[i] != c.Other) continue;
                c.Push.Impulse = _normal[i];
                c.Slide1.Impulse = _slide1[i];
                c.Slide2.Impulse = _slide2[i];
                break;
            }
        }
    }

    public void Store(ReadOnlySpan<Contact> contacts)
    {
        Clear();
        foreach (ref readonly var c in contacts)
        {
            if (_count == Capacity) break;
            _others[_count] = c.Other;
            _features[_count] = c.Feature;
            _normal[_count] = c.Push.Impulse;
            _slide1[_count] = c.Slide1.Impulse;
            _slide2[_count] = c.Slide2.Impulse;
            _count++;
        }
    }
}
