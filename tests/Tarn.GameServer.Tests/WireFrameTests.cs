/*
 * Checks the server's own codec, WireFrame, on memory streams: what Encode writes and what
 * ReadBodyAsync accepts. The frames to be read are built with WireClient.Frame, so the two
 * implementations of the format check each other. Reading has three outcomes: a body, null when
 * the stream ends between frames, and a FrameException for a broken frame.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Tarn.GameServer.Tests;

public sealed class WireFrameTests
{
    private static Task<byte[]> Read(byte[] bytes) => WireFrame.ReadBodyAsync(new MemoryStream(bytes), CancellationToken.None);

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        // The GZIP stream must be closed before the bytes are taken, because closing writes the
        // final block and trailer. MemoryStream.ToArray still works after that.
        using (var gzip = new GZipStream(output, CompressionMode.Compress)) gzip.Write(data);
        return output.ToArray();
    }

    [Fact]
    public void A_small_answer_goes_out_plain_behind_its_length_and_a_large_one_compressed()
    {
        var small = WireFrame.Encode(new JsonObject { ["e"] = 1, ["r"] = 1 });
        // The JSON {"e":1,"r":1} is 13 bytes long, which gives 13 in the first length byte, and
        // the flag is zero for a plain body.
        Assert.Equal(new byte[] { 13, 0, 0, 0, 0, 0 }, small[..6]);
        Assert.Equal("{\"e\":1,\"r\":1}", Encoding.UTF8.GetString(small, 6, small.Length - 6));

        // The text alone is as long as the threshold, so the JSON around it takes the body past
        // it.
        var text = new string('x', WireFrame.CompressFrom);
        var large = WireFrame.Encode(new JsonObject { ["e"] = 1, ["r"] = 1, ["p"] = text });
        Assert.Equal(1, large[5]);
        Assert.Equal(large.Length - 6, BitConverter.ToInt32(large, 0));
        using var gzip = new GZipStream(new MemoryStream(large, 6, large.Length - 6), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        Assert.Equal(text, (string)JsonNode.Parse(plain.ToArray())!["p"]!);
    }

    [Fact]
    public async Task Frames_read_back_one_by_one_plain_or_compressed_and_the_end_between_frames_is_null()
    {
        var body = Encoding.UTF8.GetBytes("{\"e\":1}");
        // Two frames lie back to back, so the first read must stop exactly at its frame's end.
        // Flag 7 shows that any non-zero value marks a compressed body, not just 1.
        var stream = new MemoryStream(WireClient.Frame(body).Concat(WireClient.Frame(Gzip(body), flag: 7)).ToArray());
        Assert.Equal(body, await WireFrame.ReadBodyAsync(stream, CancellationToken.None));
        Assert.Equal(body, await WireFrame.ReadBodyAsync(stream, CancellationToken.None));
        Assert.Null(await WireFrame.ReadBodyAsync(stream, CancellationToken.None));
    }

    /// <summary>
    /// The limit is checked against the length in the header, where a negative value is refused
    /// too, and again while inflating. The last case needs the second check: a run of zeros
    /// compresses to a small frame that the header check lets through.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFrames() => new()
    {
        { "ended inside a frame header", new byte[] { 5, 0, 0 } },
        { "ended inside a frame body", WireClient.Frame(new byte[3], length: 10) },
        { "over the limit", WireClient.Frame(Array.Empty<byte>(), length: WireFrame.MaxBodyLength + 1) },
        { "over the limit", WireClient.Frame(Array.Empty<byte>(), length: -1) },
        { "not GZIP", WireClient.Frame(Encoding.UTF8.GetBytes("{\"e\":1}"), flag: 1) },
        { "inflates past the limit", WireClient.Frame(Gzip(new byte[WireFrame.MaxBodyLength + 1]), flag: 1) },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public async Task A_broken_frame_is_a_frame_error(string reason, byte[] bytes)
    {
        var e = await Assert.ThrowsAsync<FrameException>(() => Read(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public async Task A_frame_at_the_limit_is_read_whole()
    {
        // Exactly MaxBodyLength is still allowed, both as the plain length and as the inflated
        // size. One byte more is refused in the broken frames above.
        var body = new byte[WireFrame.MaxBodyLength];
        Assert.Equal(body.Length, (await Read(WireClient.Frame(body))).Length);
        Assert.Equal(body.Length, (await Read(WireClient.Frame(Gzip(body), flag: 1))).Length);
    }
}
