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
    private LoopbackFileServer _server;
    private string _url;
    private HttpClient _bare;
    private bool _done;
    private Action<HTTPResponse> _onDone;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        _ = InstanceManager.Loom;
        // One short JSON reply under /ping, on the same keep-alive server the download benchmark uses.
        _server = new LoopbackFileServer(new Dictionary<string, byte[]> { ["ping"] = System.Text.Encoding.ASCII.GetBytes("{\"code\":0,\"x\"}") });
        _url = _server.BaseUrl + "ping";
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
        for (var i = 0; i < RoundTrips; i++) total += _bare.GetStringAsync(_url).GetAwaiter().GetResult().Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public int HttpRequestRoundTrip()
    {
        for (var i = 0; i < RoundTrips; i++)
        {
            _done = false;
            new HTTPRequest(new HttpData(_url) { method = "GET" }, _onDone).Start();
            while (!_done) _world.Step(0);
        }
        return RoundTrips;
    }
}
