using TarnCore;

namespace Tarn.Fuzz;

/// <summary>The package reader over one archive file, every entry by its own name.</summary>
internal sealed class FuzzPackageReader : PackageReader
{
    public FuzzPackageReader(string archive) => OpenArchive(archive, "fuzz");

    public IReadOnlyCollection<string> Names => m_nameIndex.Keys;

    protected override int CopyBlockSize => 8192;

    protected override string TransformPath(string path) => path;
}
