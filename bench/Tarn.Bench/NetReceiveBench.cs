/*
 * Measures how fast the socket client turns 20 000 framed JSON messages into events, against
 * parsing the same bodies directly. Setup builds the bodies and one byte array holding all frames,
 * then connects the client to a listener in this process and keeps the accepted socket as the
 * sending end. Each measured run sends that array from a second thread while this one drains the
 * static event bus, until the registered counter has seen every frame.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// 1 KiB JSON frames from a loopback server, read, decoded and fired on the event bus by the socket
/// client and drained on this thread, against System.Text.Json parsing the same bodies in a plain loop
/// (after decompressing them, for the GZIP frames).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class NetReceiveBench
{
    private const int Frames = 20_000;

    [Params(false, true)]
    public bool Gzip;

    public sealed class Counter
    {
        public int Count;
        public long Sum;

        /// <summary>
        /// Registered by name in Setup and run from processOutEvents; Count is what ends the wait
        /// in ReceiveDecodeAndFire.
        /// </summary>
        public void On(int e, int r, object p)
        {
            Count++;
            Sum += e + r;
        }
    }

    private EngineWorld _world;
    private MinaClient _client;
    private TcpListener _listener;
    private Socket _peer;
    private byte[] _wire;
    private byte[][] _bodies;
    private readonly Counter _counter = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        Event.clear();
        _client = new MinaClient();
        Event.registerOut("onEventBackFromServer", _counter, nameof(Counter.On));

        _bodies = new byte[Frames][];
        var wire = new MemoryStream();
        for (var i = 0; i < Frames; i++)
        {
            var json = Encoding.UTF8.GetBytes(Body(i));
            _bodies[i] = Gzip ? Compress(json) : json;
            // Each frame has a six-byte header: four bytes of body length, a zero byte and a byte
            // that is 1 for GZIP. The length is that of the body as sent, so after compression.
            wire.Write(BitConverter.GetBytes(_bodies[i].Length));
            wire.WriteByte(0);
            wire.WriteByte(Gzip ? (byte)1 : (byte)0);
            wire.Write(_bodies[i]);
        }
        _wire = wire.ToArray();

        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _client.ConnectServer("127.0.0.1", ((IPEndPoint)_listener.LocalEndpoint).Port);
        _peer = _listener.AcceptSocket();
        while (!_client.IsConnecting()) Thread.Sleep(1);
        // Drains events queued while connecting, so they are not left for the first run.
        Event.processOutEvents();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.destroy();
        _peer.Dispose();
        _listener.Stop();
        Event.clear();
        _world.Dispose();
    }

    /// <summary>About 1 KiB: a typical list answer of the game server.</summary>
    private static string Body(int seq)
    {
        var sb = new StringBuilder("{\"e\":").Append(100 + seq % 7).Append(",\"r\":1,\"p\":{\"seq\":").Append(seq).Append(",\"items\":[");
        // The length is checked before each item, so the text passes 1000 characters by at most
        // one item and the closing brackets.
        for (var i = 0; sb.Length < 1000; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(1000 + i).Append(",\"name\":\"item-").Append(i).Append("\",\"count\":").Append(i * 3).Append('}');
        }
        return sb.Append("]}}").ToString();
    }

    private static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream();
        // The GZIP stream must be disposed before ToArray, as that writes its last block and
        // trailer; leaveOpen keeps the output usable afterwards.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public long ParseInLoop()
    {
        long sum = 0;
        var inflated = new MemoryStream();
        foreach (var body in _bodies)
        {
            ReadOnlySpan<byte> json = body;
            if (Gzip)
            {
                inflated.SetLength(0);
                using (var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress)) gzip.CopyTo(inflated);
                // GetBuffer returns the whole backing array, which may be longer than this
                // message, so the span is cut to Length. SetLength(0) above keeps that array for
                // reuse.
                json = new ReadOnlySpan<byte>(inflated.GetBuffer(), 0, (int)inflated.Length);
            }
            var message = JsonNode.Parse(json)!.AsObject();
            message.TryGetPropertyValue("p", out var p);
            sum += message["e"]!.GetValue<int>() + message["r"]!.GetValue<int>() + (p == null ? 0 : 1);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long ReceiveDecodeAndFire()
    {
        // Only Count restarts, since the loop below waits on it; Sum runs on from one invocation
        // to the next. Each frame must fire one event, or the loop does not end.
        _counter.Count = 0;
        // Send blocks until the socket has taken all the bytes, so it gets its own thread and this
        // one can drain meanwhile.
        var sender = new Thread(() => _peer.Send(_wire));
        sender.Start();
        while (_counter.Count < Frames) Event.processOutEvents();
        sender.Join();
        return _counter.Sum;
    }
}
