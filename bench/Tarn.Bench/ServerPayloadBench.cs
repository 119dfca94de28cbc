using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// One server message of 2 000 JSON values (400 records of an object and four scalars) taken off the wire by the
/// socket client, queued on the event bus and delivered to a script listener, which gets it as a table.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ServerPayloadBench
{
    private const int Records = 400;

    private EngineWorld _world;
    private MinaClient _client;
    private byte[] _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new EngineWorld();
        _world.Log.Enabled = false;
        Event.clear();
        _client = new MinaClient();
        InstanceManager.Lua.Lua.DoString("""
            Listener = { count = 0 }
            function Listener.OnServer(e, r, p) Listener.count = Listener.count + #p.items end
            TarnCore.Event.registerOut("onEventBackFromServer", Listener, "OnServer")
            """);
        var body = new StringBuilder("{\"e\":101,\"r\":1,\"p\":{\"items\":[");
        for (var i = 0; i < Records; i++)
        {
            if (i > 0) body.Append(',');
            body.Append("{\"id\":").Append(1000 + i).Append(",\"name\":\"item-").Append(i)
                .Append("\",\"price\":").Append(i * 0.25 + 0.5).Append(",\"owned\":").Append(i % 2 == 0 ? "true" : "false").Append('}');
        }
        var json = Encoding.UTF8.GetBytes(body.Append("]}}").ToString());
        _frame = new byte[6 + json.Length];
        BinaryPrimitives.WriteInt32LittleEndian(_frame, json.Length);
        json.CopyTo(_frame, 6);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.destroy();
        Event.clear();
        _world.Dispose();
    }

    [Benchmark]
    public void DecodeAndDeliverToScript()
    {
        _client.OnReceive(_frame, _frame.Length);
        Event.processOutEvents();
    }
}
