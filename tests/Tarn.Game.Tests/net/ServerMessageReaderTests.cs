/*
 * Feeds complete frames straight into MinaClient.OnReceive, without connecting, and compares what
 * two listeners of one event receive: the C# recorder and a Lua function that stores the payload
 * in the global seen. A damaged message surfaces as InvalidDataException from OnReceive itself,
 * while a good one waits until Event.processOutEvents delivers it. Listeners are registered on the
 * static Event class, so it is cleared before and after each test.
 */
using System.Text;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

/// <summary>
/// A server message checked whole on arrival, then delivered to a C# and a script listener of the same event: the
/// C# one gets plain maps and arrays, the script one a table written from the text.
/// </summary>
public sealed class ServerMessageReaderTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MinaClient _client;
    private readonly MinaClientTests.Recorder _recorder = new();

    public ServerMessageReaderTests()
    {
        Event.clear();
        _client = new MinaClient();
        Event.registerOut("onEventBackFromServer", _recorder, nameof(MinaClientTests.Recorder.OnServer));
        // The Lua global seen stays nil until the first delivery and is overwritten by each later
        // one, so it holds only the latest payload.
        InstanceManager.Lua.Lua.DoString("""
            Seen = {}
            function Seen.OnServer(e, r, p) seen = p end
            TarnCore.Event.registerOut("onEventBackFromServer", Seen, "OnServer")
            """);
    }

    public void Dispose()
    {
        _client.destroy();
        Event.clear();
        _host.Dispose();
    }

    private void Receive(byte[] body)
    {
        var frame = GameServerStub.Frame(body);
        _client.OnReceive(frame, frame.Length);
    }

    private static object Script(string chunk) => InstanceManager.Lua.Lua.DoString(chunk)[0];

    [Fact]
    public void Both_listeners_of_one_message_get_its_payload_each_in_their_own_form()
    {
        // A null member and a null element are where the two forms differ: C# keeps the key "a"
        // and slot 2 with null values, while Lua reads both as nil, and n[3] must still sit at
        // index 3.
        Receive(Encoding.UTF8.GetBytes("""{"e":5,"r":1,"p":{"a":null,"n":[1,null,2.5],"s":"名","o":{"t":true}}}"""));
        Event.processOutEvents();

        var p = Assert.IsType<Dictionary<string, object>>(Assert.Single(_recorder.Messages).P);
        Assert.True(p.ContainsKey("a"));
        Assert.Null(p["a"]);
        Assert.Equal(new object[] { 1L, null, 2.5 }, Assert.IsType<object[]>(p["n"]));
        Assert.Equal("名", p["s"]);
        Assert.Equal(true, Assert.IsType<Dictionary<string, object>>(p["o"])["t"]);
        Assert.Equal("nil 1 nil 2.5 名 true", Script("""
            return tostring(seen.a) .. " " .. seen.n[1] .. " " .. tostring(seen.n[2]) .. " " .. seen.n[3] .. " " .. seen.s .. " " .. tostring(seen.o.t)
            """));
    }

    [Fact]
    public void A_payload_delivered_twice_is_the_same_for_each_delivery()
    {
        Receive(Encoding.UTF8.GetBytes("""{"e":5,"r":1,"p":[{"k":1},{"k":2}]}"""));
        Receive(Encoding.UTF8.GetBytes("""{"e":6,"r":1,"p":[{"k":1},{"k":2}]}"""));
        Event.processOutEvents();

        Assert.Equal(2, _recorder.Messages.Count);
        // Each delivery builds its own object, so a listener that changes one payload cannot
        // affect another.
        Assert.NotSame(_recorder.Messages[0].P, _recorder.Messages[1].P);
        // Lua indexes from 1, so seen[2] is the second object, and a Lua integer comes back to C#
        // as a long.
        Assert.Equal(2L, Script("return seen[2].k"));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "a member twice, once escaped", Encoding.UTF8.GetBytes("""{"e":1,"r":1,"p":{"k":1,"\u006b":2}}""") },
        { "a member twice deep down", Encoding.UTF8.GetBytes("""{"e":1,"r":1,"p":[{"a":{"x":1,"y":2,"x":3}}]}""") },
        { "the event number twice", Encoding.UTF8.GetBytes("""{"e":1,"r":1,"e":2}""") },
        { "a string that is not UTF-8", Concat("""{"e":1,"r":1,"p":{"k":""", [0xC3, 0x28], "\"}}") },
        { "a name that is not UTF-8", Concat("""{"e":1,"r":1,"p":{""", [0xFF], "\":1}}") },
        { "an escaped half of a surrogate pair", Encoding.UTF8.GetBytes("""{"e":1,"r":1,"p":["\ud800"]}""") },
        { "an event number that is not whole", Encoding.UTF8.GetBytes("""{"e":1.0,"r":1}""") },
        { "no result code", Encoding.UTF8.GetBytes("""{"e":1,"p":{}}""") },
        { "an array", Encoding.UTF8.GetBytes("""[1,2]""") },
    };

    /// <summary>
    /// Splices raw bytes between the encoded parts, because encoding a C# string as UTF-8 cannot
    /// yield these invalid sequences.
    /// </summary>
    private static byte[] Concat(string head, byte[] middle, string tail) =>
        [.. Encoding.UTF8.GetBytes(head), .. middle, .. Encoding.UTF8.GetBytes(tail)];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_message_is_refused_on_arrival_and_reaches_no_listener(string damage, byte[] body)
    {
        Assert.Throws<InvalidDataException>(() => Receive(body));
        // Pumping the queue after the refusal shows that nothing was queued before the fault was
        // found.
        Event.processOutEvents();
        Assert.True(_recorder.Messages.Count == 0, damage);
        Assert.Null(Script("return seen"));
    }

    [Fact]
    public void The_same_name_in_two_objects_or_in_two_messages_is_not_twice()
    {
        // Names need to be unique only within one object: k recurs inside k's own value and in
        // both elements of j, and the second message reuses it again.
        Receive(Encoding.UTF8.GetBytes("""{"e":1,"r":1,"p":{"k":1}}"""));
        Receive(Encoding.UTF8.GetBytes("""{"e":1,"r":1,"p":{"k":{"k":1},"j":[{"k":2},{"k":3}]}}"""));
        Event.processOutEvents();
        Assert.Equal(2, _recorder.Messages.Count);
        Assert.Equal(3L, Script("return seen.j[2].k"));
    }
}
