using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

/// <summary>The event bus and the game-server client driven from Lua, as the game's scripts use them.</summary>
public sealed class NetScriptTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly LuaManager _lua;

    public NetScriptTests()
    {
        Event.clear();
        _lua = InstanceManager.Lua;
    }

    public void Dispose()
    {
        Event.clear();
        _host.Dispose();
    }

    private object[] Run(string chunk) => _lua.Lua.DoString(chunk);

    [Fact]
    public void Scripts_register_a_table_function_and_get_events_fired_on_other_threads_with_decoded_json()
    {
        Run("""
            got = {}
            Net = {}
            function Net.OnServer(e, r, p) got[#got + 1] = e .. ":" .. r .. ":" .. p.name .. ":" .. p.items[2] end
            TarnCore.Event.registerOut("onEventBackFromServer", Net, "OnServer")
            """);
        // A decoded server payload, as the socket client fires it.
        var payload = new Dictionary<string, object> { ["name"] = "lead", ["items"] = new object[] { 3L, 7L } };
        var worker = new Thread(() => Event.fireOut("onEventBackFromServer", 12, 0, payload));
        worker.Start();
        worker.Join();
        Assert.Equal(0.0, Convert.ToDouble(Run("return #got")[0]));

        Run("TarnCore.Event.processOutEvents()");
        Assert.Equal("12:0:lead:7", Run("return got[1]")[0]);

        // A fresh handle on the same table deregisters it.
        Run("""TarnCore.Event.deregisterOut("onEventBackFromServer", Net, "OnServer")""");
        Event.fireOut("onEventBackFromServer", 13, 0, payload);
        Run("TarnCore.Event.processOutEvents()");
        Assert.Equal(1L, Run("return #got")[0]);
    }

    [Fact]
    public void Scripts_fire_with_an_argument_table_and_send_requests_with_key_value_tables()
    {
        Run("""
            got = nil
            H = { On = function(a, b) got = a .. "/" .. tostring(b) end }
            TarnCore.Event.registerOut("local", H, "On")
            TarnCore.Event.fireOut("local", { "x", 5 })
            TarnCore.Event.processOutEvents()
            """);
        Assert.Equal("x/5", Run("return got")[0]);

        using var server = new GameServerStub();
        Run($$"""
            client = TarnCore.MinaClient.New()
            client:SendClientCall(2, { "name", "lead", "pos", { { x = 1, y = 2 } } })
            client:ConnectServer("127.0.0.1", {{server.Port}})
            """);
        server.Accept();
        Assert.True(SpinWait.SpinUntil(() => (bool)Run("return client:IsConnecting()")[0], 10_000));
        // The request made before the connection stood was cached; the scripts send the cache once connected.
        Run("client:SendRequestToCache()");
        var (_, body) = server.ReadFrame();
        var p = System.Text.Json.Nodes.JsonNode.Parse(body)!["p"]!;
        Assert.Equal("lead", (string)p["name"]!);
        // A table value is a list; the tables in it are objects (in the table's own key order).
        Assert.Equal(1, (int)p["pos"]![0]!["x"]!);
        Assert.Equal(2, (int)p["pos"]![0]!["y"]!);
        Run("client:destroy()");
    }

    [Fact]
    public void Error_is_a_global_class_scripts_can_read()
    {
        Assert.Equal("table", Run("return type(Error)")[0]);
    }
}
