namespace TarnCore;

/// <summary>
/// The member names of the objects open in one JSON text, so a name given twice in one object is found without a
/// string per name. The names' bytes go into one buffer, object after object like a stack; a small object's names
/// are compared one by one, a large one's are hashed.
/// </summary>
internal sealed class JsonMemberSet
{
    // Up to this many members a straight scan is cheaper than hashing each name.
    private const int ScannedMembers = 12;

    // Buffers grown past this by one large text are dropped afterwards, so one huge message is not kept for good.
    private const int KeptNames = 4096;

    private readonly Comparer _comparer;
    private HashSet<int> _hashed;
    private Name[] _names = new Name[64];
    private int _count;
    private byte[] _bytes = new byte[1024];
    private int _length;

    public JsonMemberSet()
    {
        _comparer = new Comparer(this);
        _hashed = new HashSet<int>(_comparer);
    }

    /// <summary>Opens an object inside the open ones; its mark goes to <see cref="Add"/> and <see cref="Close"/>.</summary>
    public int Open() => _count;

    /// <summary>Adds <paramref name="name"/> to the object of <paramref name="mark"/>; false when it is there already.</summary>
    public bool Add(int mark, ReadOnlySpan<byte> name)
    {
        if (_length + name.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + name.Length));
        if (_count == _names.Length) Array.Resize(ref _names, _count * 2);
        name.CopyTo(_bytes.AsSpan(_length));
        var members = _count - mark;
        if (members < ScannedMembers)
        {
            for (var i = mark; i < _count; i++)
                if (Bytes(i).SequenceEqual(name)) return false;
            _names[_count] = new Name(mark, _length, name.Length, 0);
        }
        else
        {
            if (members == ScannedMembers)
                for (var i = mark; i < _count; i++)
                {
                    _names[i] = _names[i] with { Hash = Hash(mark, Bytes(i)) };
                    _hashed.Add(i);
                }
            _names[_count] = new Name(mark, _length, name.Length, Hash(mark, name));
            if (!_hashed.Add(_count)) return false;
        }
        _count++;
        _length += name.Length;
        return true;
    }

    /// <summary>Closes the innermost open object, whose mark is <paramref name="mark"/>.</summary>
    public void Close(int mark)
    {
        if (_count == mark) return;
        if (_count - mark > ScannedMembers)
        {
            if (_count - mark > KeptNames) _hashed = new HashSet<int>(_comparer);
            else
                for (var i = mark; i < _count; i++)
                    _hashed.Remove(i);
        }
        _length = _names[mark].Start;
        _count = mark;
    }

    /// <summary>Forgets every open object (a text ended, checked or refused).</summary>
    public void Clear()
    {
        if (_hashed.Count > 0) _hashed = new HashSet<int>(_comparer);
        if (_names.Length > KeptNames) _names = new Name[64];
        if (_bytes.Length > KeptNames * 16) _bytes = new byte[1024];
        _count = 0;
        _length = 0;
    }

    private static int Hash(int mark, ReadOnlySpan<byte> bytes)
    {
        var hash = new HashCode();
        hash.Add(mark);
        hash.AddBytes(bytes);
        return hash.ToHashCode();
    }

    private ReadOnlySpan<byte> Bytes(int i) => _bytes.AsSpan(_names[i].Start, _names[i].Length);

    private readonly record struct Name(int Object, int Start, int Length, int Hash);

    private sealed class Comparer : IEqualityComparer<int>
    {
        private readonly JsonMemberSet _set;

        public Comparer(JsonMemberSet set) => _set = set;

        public bool Equals(int a, int b)
        {
            var names = _set._names;
            return names[a].Object == names[b].Object && names[a].Hash == names[b].Hash && _set.Bytes(a).SequenceEqual(_set.Bytes(b));
        }

        public int GetHashCode(int i) => _set._names[i].Hash;
    }
}
