using System.IO.Compression;

namespace TarnCore;

internal sealed class ZipPackageEntry : PackageEntry
{
    // Deflate never expands more than about 1 032 times; a claim beyond that (with a margin) cannot be true.
    private const long MaxExpansion = 1100;

    private readonly ZipArchiveEntry _entry;
    private readonly long _archiveLength;

    public ZipPackageEntry(string name, ZipArchiveEntry entry, long index, long archiveLength) : base(name, index)
    {
        _entry = entry;
        _archiveLength = archiveLength;
    }

    public override long Length => _entry.Length;

    public override Stream Open() => _entry.Open();

    public override string SizeProblem(long limit)
    {
        var compressed = _entry.CompressedLength;
        if (compressed > _archiveLength)
            return $"package entry {Name} claims {compressed} compressed bytes, more than the whole archive's {_archiveLength}";
        if (Length > Math.Max(compressed, 1) * MaxExpansion)
            return $"package entry {Name} claims {Length} bytes from {compressed} compressed, more than compression can give";
        return base.SizeProblem(limit);
    }
}
