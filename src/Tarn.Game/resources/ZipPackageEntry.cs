/*
 * Presents one zip archive entry as a PackageEntry, taking its uncompressed length and its
 * decompressing stream from that entry.
 */
using System.IO.Compression;

namespace TarnCore;

internal sealed class ZipPackageEntry : PackageEntry
{
    private readonly ZipArchiveEntry _entry;

    public ZipPackageEntry(string name, ZipArchiveEntry entry, long index) : base(name, index) => _entry = entry;

    public override long Length => _entry.Length;

    public override Stream Open() => _entry.Open();
}
