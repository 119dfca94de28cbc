/*
 * Adapts one zip archive entry to the package entry interface; content is read from the archive on
 * demand, so that archive must stay undisposed until Open is called.
 */
using System.IO.Compression;
using Tarn.Engine;

namespace TarnCore;

internal sealed class ZipPackageEntry : PackageEntry
{
    private readonly ZipArchiveEntry _entry;
    private readonly long _archiveLength;

    public ZipPackageEntry(string name, ZipArchiveEntry entry, long index, long archiveLength) : base(name, index)
    {
        _entry = entry;
        _archiveLength = archiveLength;
    }

    public override long Length => _entry.Length;

    public override Stream Open() => _entry.Open();

    /// <summary>
    /// Null when the limits check finds nothing; otherwise its message, prefixed with "package ".
    /// </summary>
    public override string SizeProblem(long limit) =>
        ZipEntryLimits.Problem(_entry, Name, _archiveLength, limit) is { } problem ? "package " + problem : null;
}
