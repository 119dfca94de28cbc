/*
 * Pushes framed JSON through MinaClient.OnReceive and compares the Lua listener's view of it with
 * an expected text. The constructor defines a Lua function, describe, that renders a value
 * recursively, and a listener that stores the event number, result code, rendered payload and
 * argument count in the global seen. Delivery happens only when the script calls processOutEvents,
 * so each test receives, pumps, then reads seen.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

/// <summary>What a script listener sees of a server message's payload, value by value, as it came off the wire.</summary>
public sealed class ServerPayloadScriptTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly LuaManager _lua;
    private readonly MinaClient _client;

    public ServerPayloadScriptTests()
    {
        Event.clear();
        _lua = InstanceManager.Lua;
        _client = new MinaClient();
        // Floats get an f prefix and 17 significant digits, so 5 and 5.0 stay distinct and doubles
        // show in full. Keys are sorted by type name, then text, since pairs has no fixed order;
        // number keys thus precede string keys, and 10 would precede 2. Number keys get brackets,
        // so [1] differs from the string key 1. select("#") also counts a trailing nil, which
        // proves the payload argument is passed even when absent.
        _lua.Lua.DoString("""
            local function key(k) return type(k) == "number" and "[" .. math.tointeger(k) .. "]" or k end
            function describe(v)
              local t = type(v)
              if t == "number" then
                return math.type(v) == "integer" and tostring(v) or "f" .. string.format("%.17g", v)
              elseif t == "string" then
                return string.format("%q", v)
              elseif t == "table" then
                local keys = {}
                for k in pairs(v) do keys[#keys + 1] = k end
                table.sort(keys, function(a, b) return type(a) .. tostring(a) < type(b) .. tostring(b) end)
                local parts = {}
                for _, k in ipairs(keys) do parts[#parts + 1] = key(k) .. "=" .. describe(v[k]) end
                return "{" .. table.concat(parts, ",") .. "}"
              end
              return tostring(v)
            end
            Seen = {}
            function Seen.OnServer(e, r, p) seen = e .. " " .. r .. " " .. describe(p) .. " " .. select("#", e, r, p) end
            TarnCore.Event.registerOut("onEventBackFromServer", Seen, "OnServer")
            """);
    }

    public void Dispose()
    {
        _client.destroy();
        Event.clear();
        _host.Dispose();
    }

    /// <summary>
    /// The spelling of a number decides its Lua type: 5.0 and 1e2 arrive as floats, -0 as integer
    /// 0, and 9223372036854775808, one above the largest long, falls back to a float. A null
    /// element leaves a gap, so the value after slot 5 lands at 7. A missing payload and a null one
    /// both read as nil.
    /// </summary>
    [Theory]
    [InlineData("""{"e":7,"r":1,"p":{"gold":5}}""", "7 1 {gold=5} 3")]
    [InlineData("""{"e":7,"r":0}""", "7 0 nil 3")]
    [InlineData("""{"e":7,"r":1,"p":null}""", "7 1 nil 3")]
    [InlineData("""{"p":{"x":1},"r":2,"e":-3}""", "-3 2 {x=1} 3")]
    [InlineData("""{"e":7,"r":1,"p":[1,2.5,"x",true,false,null,3]}""", """7 1 {[1]=1,[2]=f2.5,[3]="x",[4]=true,[5]=false,[7]=3} 3""")]
    [InlineData("""{"e":7,"r":1,"p":{"a":null,"b":{"c":[],"d":{}}}}""", "7 1 {b={c={},d={}}} 3")]
    [InlineData("""{"e":7,"r":1,"p":[5.0,1e2,-0,-1.25,1.5e300,0.1]}""", "7 1 {[1]=f5,[2]=f100,[3]=0,[4]=f-1.25,[5]=f1.5000000000000001e+300,[6]=f0.10000000000000001} 3")]
    [InlineData("""{"e":7,"r":1,"p":[9223372036854775807,-9223372036854775808,9223372036854775808]}""", "7 1 {[1]=9223372036854775807,[2]=-9223372036854775808,[3]=f9.2233720368547758e+18} 3")]
    [InlineData("""{"e":7,"r":1,"p":{"1":"one","名":"压缩","esc":"a\"b\\c\u0041\t"}}""", """7 1 {1="one",esc="a\"b\\cA\9",名="压缩"} 3""")]
    [InlineData("""{"e":7,"r":1,"p":"text"}""", "7 1 \"text\" 3")]
    [InlineData("""{"e":7,"r":1,"p":12}""", "7 1 12 3")]
    [InlineData("""{"e":7,"r":1,"p":false}""", "7 1 false 3")]
    [InlineData("""{"e":7,"r":1,"p":[[1,[2]],{"k":[{"m":null}]}]}""", "7 1 {[1]={[1]=1,[2]={[1]=2}},[2]={k={[1]={}}}} 3")]
    public void A_payload_reaches_the_script_as_these_values(string message, string seen)
    {
        _client.OnReceive(GameServerStub.Frame(message), GameServerStub.Frame(message).Length);
        _lua.Lua.DoString("TarnCore.Event.processOutEvents()");
        Assert.Equal(seen, _lua.Lua.DoString("return seen")[0]);
    }

    [Fact]
    public void A_payload_with_a_member_twice_never_reaches_the_script()
    {
        var frame = GameServerStub.Frame("""{"e":7,"r":1,"p":{"k":1,"k":2}}""");
        // Only the outcome matters here, so the refusal is swallowed; any other exception type
        // still fails the test.
        try
        {
            _client.OnReceive(frame, frame.Length);
        }
        catch (InvalidDataException)
        {
            // Undecodable: the read loop closes the connection.
        }
        _lua.Lua.DoString("TarnCore.Event.processOutEvents()");
        Assert.Null(_lua.Lua.DoString("return seen")[0]);
    }
}
