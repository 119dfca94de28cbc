using System.Net;

namespace TarnCore;

/// <summary>
/// Blocking GETs for the update downloads, on a transport of their own: up to 32 connections per host, and
/// a time-out for the connection and the response headers and again for every read of the body. Callers
/// that need a bound on the whole transfer link their own deadline into the token source.
/// </summary>
internal static class DownloadTransport
{
    public const int TimeoutMs = 10000;

    // The body is held whole, but a published size that lies must not reserve memory it never fills.
    private const int FirstHoldSize = 1 << 22;

    private static readonly HttpClient s_client = new(new RedirectHandler(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        MaxConnectionsPerServer = 32,
        ConnectTimeout = TimeSpan.FromMilliseconds(TimeoutMs),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    }))
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Sends a GET and waits for the response headers. <paramref name="cancel"/> is re-armed as the time-out
    /// (<paramref name="timeoutMs"/>) here and before each read; cancelling it from outside aborts the transfer.
    /// </summary>
    public static HttpResponseMessage Get(string url, CancellationTokenSource cancel, int timeoutMs = TimeoutMs)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        cancel.CancelAfter(timeoutMs);
        return s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
    }

    /// <summary>The whole body, read in pieces of up to <paramref name="pieceSize"/> bytes.</summary>
    public static byte[] ReadAll(HttpResponseMessage response, int pieceSize, CancellationTokenSource cancel)
    {
        using var body = response.Content.ReadAsStream(cancel.Token);
        using var held = new MemoryStream();
        var piece = new byte[pieceSize];
        int n;
        while ((n = Read(body, piece, cancel, TimeoutMs)) > 0) held.Write(piece, 0, n);
        return held.ToArray();
    }

    /// <summary>
    /// Reads the body in pieces of up to <paramref name="piece"/>'s length; returns the bytes when exactly
    /// <paramref name="expected"/> arrived, else null. <paramref name="received"/> counts every byte that came.
    /// </summary>
    public static byte[] ReadExpected(HttpResponseMessage response, byte[] piece, long expected, CancellationTokenSource cancel, int timeoutMs, out long received)
    {
        using var body = response.Content.ReadAsStream(cancel.Token);
        var limit = (int)Math.Clamp(expected, 0, Array.MaxLength);
        var held = new byte[Math.Min(limit, FirstHoldSize)];
        var count = 0;
        received = 0;
        while (true)
        {
            if (count == held.Length && count < limit) Array.Resize(ref held, (int)Math.Min(limit, 2L * held.Length));
            var room = held.Length - count;
            // Straight into the held bytes while they have room; past the expected size only counted.
            var n = room > 0 ? Read(body, held.AsMemory(count, Math.Min(room, piece.Length)), cancel, timeoutMs) : Read(body, piece, cancel, timeoutMs);
            if (n <= 0) break;
            if (room > 0) count += n;
            received += n;
        }
        return received == expected && count == expected ? held : null;
    }

    private static int Read(Stream body, Memory<byte> into, CancellationTokenSource cancel, int timeoutMs)
    {
        cancel.CancelAfter(timeoutMs);
        var pending = body.ReadAsync(into, cancel.Token);
        return pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
    }
}
