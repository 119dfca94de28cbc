namespace Tarn.Engine;

/// <summary>
/// What a sleeping body rests on. The body wakes when one of those colliders moves or goes away, or when
/// code moves the body itself.
/// </summary>
internal sealed class BodySupports
{
    private const int Capacity = 4;

    private readonly Collider[] _colliders = new Collider[Capacity];
    private readonly int[] _versions = new int[Capacity];
    private int _count;

    public void Record(ReadOnlySpan<Contact> contacts)
    {
        _count = 0;
        foreach (var c in contacts)
        {
            if (_count == Capacity) break;
            if (Array.IndexOf(_colliders, c.Other, 0, _count) >= 0) continue;
            _colliders[_count] = c.Other;
            _versions[_count] = c.Other.Transform.Version;
            _count++;
        }
        Array.Clear(_colliders, _count, Capacity - _count);
    }

    public bool Disturbed(Rigidbody body)
    {
        if (body.Transform.Version != body.WrittenVersion) return true;
        for (var i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c.Slot < 0 || c.IsTrigger || c.Transform.Version != _versions[i]) return true;
        }
        return false;
    }
}
