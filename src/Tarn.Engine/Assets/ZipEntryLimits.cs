using System.IO.Compression;

namespace Tarn.Engine;

/// <summary>
/// Whether the size an archive entry claims can be believed before it decides how much is allocated or written: at
/// most a limit, its compressed bytes within the archive's real size, and no more than deflate can give from them.
/// </summary>
public static class ZipEntryLimits
{
    /// <summary>The largest entry read whole; the biggest of the game's files is a few megabytes.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    // Deflate never expands more than about 1 032 times; a claim beyond that (with a margin) cannot be true.
    private const long MaxExpansion = 1100;

    /// <summary>Null when <paramref name="entry"/>'s claim holds in an archive of <paramref name="archiveLength"/> bytes, else why not.</summary>
    public static string? Problem(ZipArchiveEntry entry, string name, long archiveLength, long limit = MaxEntryBytes)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var compressed = entry.CompressedLength;
        if (compressed > archiveLength)
            return $"entry {name} claims {compressed} compressed bytes, more than the whole archive's {archiveLength}";
        if (entry.Length > Math.Max(compressed, 1) * MaxExpansion)
            return $"entry {name} claims {entry.Length} bytes from {compressed} compressed, more than compression can give";
        return entry.Length > limit ? $"entry {name} claims {entry.Length} bytes, over the limit of {limit}" : null;
    }

    /// <summary>The entry's whole content, after <see cref="Problem"/> found its claim sound; else <see cref="InvalidDataException"/>.</summary>
    public static byte[] ReadAll(ZipArchiveEntry entry, string name, long archiveLength, long limit = MaxEntryBytes)
    {
        if (Problem(entry, name, archiveLength, limit) is { } problem) throw new InvalidDataException(problem);
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes;
    }
}
