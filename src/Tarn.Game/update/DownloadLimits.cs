namespace TarnCore;

/// <summary>
/// How long one downloaded file may take: each read must bring bytes within <see cref="ReadTimeoutMs"/>, and
/// the whole file must arrive within <see cref="FileDeadlineMs"/>, so that a server trickling a few bytes
/// per read cannot hold a worker for hours.
/// </summary>
internal readonly record struct DownloadLimits(int ReadTimeoutMs, int FileBaseMs, long MinBytesPerSecond)
{
    /// <summary>The slowest transfer still waited for: 16 KB/s after a grace of 10 s.</summary>
    public const long MinRate = 16 * 1024;

    public static readonly DownloadLimits Default = new(DownloadTransport.TimeoutMs, DownloadTransport.TimeoutMs, MinRate);

    /// <summary>Milliseconds allowed for a file of <paramref name="size"/> published bytes, request and headers included.</summary>
    public int FileDeadlineMs(long size) =>
        (int)Math.Min(int.MaxValue, FileBaseMs + Math.Max(0, size) * 1000.0 / MinBytesPerSecond);
}
