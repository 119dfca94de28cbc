using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// Sequential GET round trips through HTTPRequest (send on the runner, result on the main thread,
/// frames stepped while waiting) against a bare HttpClient loop to the same loopback server.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class NetHttpBench
{
    private const int RoundTrips = 500;

    private EngineWorld _world;
    private NetLoopbackHttpServer _server;
    private HttpClient _bare;
    private bool _done;
    private Action<HTTPResponse> _onDone;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        _ = InstanceManager.Loom;
        _server = new NetLoopbackHttpServer();
        _bare = new HttpClient(new SocketsHttpHandler());
        _onDone = _ => _done = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _server.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public int BareHttpClient()
    {
        var total = 0;
        for (var i = 0; i < RoundTrips; i++) total += _bare.GetStringAsync(_server.Url).GetAwaiter().GetResult().Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public int HttpRequestRoundTrip()
    {
        for (var i = 0; i < RoundTrips; i++)
        {
            _done = false;
            new HTTPRequest(new HttpData(_server.Url) { method = "GET" }, _onDone).Start();
            while (!_done) _world.Step(0);
        }
        return RoundTrips;
    }
}
