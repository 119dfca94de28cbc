namespace TarnCore;

/// <summary>One file of a package: an archive entry, or a file of the package folder under its entry name.</summary>
public abstract class PackageEntry
{
    protected PackageEntry(string name, long index)
    {
        Name = name;
        Index = index;
    }

    /// <summary>The entry name, "/"-separated; directory entries end in "/".</summary>
    public string Name { get; }

    /// <summary>Position in the package's entry order.</summary>
    public long Index { get; }

    /// <summary>Uncompressed size in bytes.</summary>
    public abstract long Length { get; }

    public bool IsDirectory => Name.EndsWith('/');

    /// <summary>A readable stream of the uncompressed content; the caller closes it.</summary>
    public abstract Stream Open();

    /// <summary>
    /// Null when the size the entry claims can be believed and is at most <paramref name="limit"/>, else why not:
    /// a damaged or hostile archive may claim any size, and the claim decides how much is allocated or written.
    /// </summary>
    public virtual string SizeProblem(long limit) =>
        Length > limit ? $"package entry {Name} claims {Length} bytes, over the limit of {limit}" : null;
}
