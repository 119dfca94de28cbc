namespace TarnCore;

/// <summary>
/// The member names met so far in the objects of one JSON text, by object, so a name given twice in one object is
/// found without a string per name: the names' bytes go into one buffer and the set holds where they are.
/// </summary>
internal sealed class JsonMemberSet
{
    // A text with more names than this gets a fresh set afterwards, so clearing stays cheap for the usual small ones.
    private const int KeptNames = 4096;

    private readonly Comparer _comparer;
    private HashSet<Name> _names;
    private int _objects;
    private byte[] _bytes = new byte[1024];
    private int _length;

    public JsonMemberSet()
    {
        _comparer = new Comparer(this);
        _names = new HashSet<Name>(_comparer);
    }

    /// <summary>A number for the object just opened.</summary>
    public int Open() => ++_objects;

    /// <summary>Adds <paramref name="name"/> to object <paramref name="id"/>; false when it is there already.</summary>
    public bool Add(int id, ReadOnlySpan<byte> name)
    {
        if (_length + name.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + name.Length));
        name.CopyTo(_bytes.AsSpan(_length));
        var entry = new Name(id, _length, name.Length, HashCode.Combine(id, Hash(name)));
        if (!_names.Add(entry)) return false;
        _length += name.Length;
        return true;
    }

    public void Clear()
    {
        if (_names.Count > KeptNames) _names = new HashSet<Name>(_comparer);
        else _names.Clear();
        _length = 0;
        _objects = 0;
    }

    private static int Hash(ReadOnlySpan<byte> bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        return hash.ToHashCode();
    }

    private ReadOnlySpan<byte> Bytes(in Name name) => _bytes.AsSpan(name.Start, name.Length);

    private readonly record struct Name(int Object, int Start, int Length, int Hash);

    private sealed class Comparer : IEqualityComparer<Name>
    {
        private readonly JsonMemberSet _set;

        public Comparer(JsonMemberSet set) => _set = set;

        public bool Equals(Name a, Name b) =>
            a.Object == b.Object && a.Hash == b.Hash && _set.Bytes(a).SequenceEqual(_set.Bytes(b));

        public int GetHashCode(Name name) => name.Hash;
    }
}
