using System.Text;

namespace Tarn.Scripting;

/// <summary>
/// Remembers the CLR strings of recently read short Lua strings, so that names passed again and again
/// (event names, keys) cost no allocation. Keyed by the interned string's address, checked by content.
/// </summary>
internal sealed unsafe class LuaStringCache
{
    private const int Slots = 512;
    private const int MaxBytes = 64;

    private struct Entry
    {
        public IntPtr Address;
        public byte[] Bytes;
        public string Value;
    }

    private readonly Entry[] _entries = new Entry[Slots];

    public string Get(byte* p, int length)
    {
        if (length == 0) return "";
        if (length > MaxBytes) return Encoding.UTF8.GetString(p, length);
        var slot = (int)(((ulong)p >> 4) ^ ((ulong)p >> 13)) & (Slots - 1);
        ref var e = ref _entries[slot];
        var bytes = new ReadOnlySpan<byte>(p, length);
        if (e.Address == (IntPtr)p && bytes.SequenceEqual(e.Bytes)) return e.Value;
        var value = Encoding.UTF8.GetString(bytes);
        e.Address = (IntPtr)p;
        e.Bytes = bytes.ToArray();
        e.Value = value;
        return value;
    }
}
