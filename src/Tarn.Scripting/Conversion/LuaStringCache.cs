using System.Runtime.CompilerServices;
using System.Text;

namespace Tarn.Scripting;

/// <summary>
/// Remembers the CLR strings of recently read short Lua strings, so that names passed again and again
/// (event names, keys) cost no allocation. Keyed by the interned string's address, checked by content.
/// The other way, it keeps the registry reference of recently pushed short CLR strings, keyed by identity,
/// so pushing an event name again is one registry read instead of an encoding and a string lookup.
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
    private readonly Pushed[] _pushed = new Pushed[PushedSlots];

    /// <summary>The longest CLR string kept for pushing.</summary>
    public const int MaxPushedChars = 32;

    private const int PushedSlots = 256;

    public struct Pushed
    {
        public string Value;
        /// <summary>The registry slot of its Lua string; 0 before the slot was first used.</summary>
        public int Reference;
    }

    /// <summary>The push slot of <paramref name="value"/>; it holds that string when <see cref="Pushed.Value"/> is the same object.</summary>
    public ref Pushed PushSlot(string value) => ref _pushed[RuntimeHelpers.GetHashCode(value) & (PushedSlots - 1)];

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
