using System.Buffers.Binary;
using System.Text;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library: the addresses, relative to
/// the library's load base, of functions that it holds but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SymbolSize = 24;

    /// <summary>The value of each wanted name found in the symbol table; names it lacks are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path);
        // The magic, then class 2 (64-bit) and data 1 (little-endian).
        if (file.Length < 64 || file[0] != 0x7f || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
            return found;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
        var headerSize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        for (var i = 0; i < count; i++)
        {
            var header = file.AsSpan(checked((int)(sections + (long)i * headerSize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var table = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(checked((int)(sections + (long)link * headerSize)) + 0x18)));
            for (var at = table; at + SymbolSize <= table + size; at += SymbolSize)
            {
                var symbol = file.AsSpan(at, SymbolSize);
                var nameAt = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var end = Array.IndexOf(file, (byte)0, nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(file, nameAt, end - nameAt);
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
