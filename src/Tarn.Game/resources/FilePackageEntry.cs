/*
 * Presents a plain file on disk as a package entry, reading its length and content from the path
 * when asked.
 */
namespace TarnCore;

internal sealed class FilePackageEntry : PackageEntry
{
    private readonly string _path;

    public FilePackageEntry(string name, long index, string path) : base(name, index) => _path = path;

    public override long Length => new FileInfo(_path).Length;

    public override Stream Open() => new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
}
