/*
 * Tests what the 'socket.core' module lets a sandboxed script do. Sandboxed builds the state:
 * without a host list the script gets a clock and a bounded sleep, and with one it gets sockets
 * whose host arguments are checked against loopback and the list. The tests cover the reduced
 * module, the sleep and the call time limit, a real exchange with a loopback server, and the host
 * check from both sides.
 */
using System.Net;
using System.Net.Sockets;
using Tarn.Engine;

namespace Tarn.Scripting.Tests.Modules;

public class ScriptNetworkTests
{
    /// <summary>A sandboxed state; with <paramref name="allowHosts"/> (empty: loopback only) the developer setting is on.</summary>
    private static LuaTestHost Sandboxed(string[] allowHosts = null)
    {
        // The native libraries are opened before Sandbox is called, and the network is allowed
        // after it. The assertion stops a test early if the setting was not taken, since its calls
        // would otherwise fail for want of socket functions and not for the reason under test.
        var t = new LuaTestHost();
        t.Lua.OpenNativeModules(LuaNativeModules.Libraries);
        t.Lua.Sandbox();
        if (allowHosts != null) Assert.True(t.Lua.AllowNetwork(allowHosts));
        return t;
    }

    /// <summary>
    /// Empty is not the same as null here: null leaves the network off.
    /// </summary>
    private static readonly string[] Loopback = [];

    [Theory]
    [InlineData("return type(socket.gettime()) == 'number'")]
    [InlineData("return socket.tcp == nil and socket.udp == nil and socket.connect == nil and socket.bind == nil")]
    [InlineData("return socket.tcp4 == nil and socket.tcp6 == nil and socket.udp6 == nil and socket.dns == nil and socket.select == nil")]
    [InlineData("local n = 0 for _ in pairs(socket) do n = n + 1 end return n == 2")]
    public void A_shipped_game_gives_scripts_the_clock_and_a_sleep_only(string check)
    {
        using var t = Sandboxed();
        Assert.Equal(true, t.Eval("local socket = require 'socket.core'\n" + check));
    }

    [Theory]
    // Seconds asked for, and the most the sleep may take (it is bounded to one second).
    [InlineData("0.05", 0.04, 0.9)]
    [InlineData("60", 0.9, 1.9)]
    [InlineData("-1", 0, 0.5)]
    [InlineData("0/0", 0, 0.5)]
    public void The_sleep_is_bounded(string seconds, double atLeast, double atMost)
    {
        using var t = Sandboxed();
        // The script measures itself with the module's own clock. A request for 60 seconds must
        // end after about one, and -1 and the NaN from 0/0 must return almost at once.
        var took = (double)t.Eval($"local s = require 'socket.core' local t0 = s.gettime() s.sleep({seconds}) return s.gettime() - t0");
        Assert.InRange(took, atLeast, atMost);
    }

    [Fact]
    public void A_loop_of_sleeps_is_stopped_by_the_watchdog()
    {
        using var t = Sandboxed();
        // Each sleep asks for 60 seconds but is cut to one, so control comes back to the script
        // soon enough for the limit to act. The stop shows as a null result and a logged error
        // with the chunk's name, not as an exception.
        t.Lua.CallTimeLimit = TimeSpan.FromSeconds(0.3);
        Assert.Null(t.Lua.DoString("local s = require 'socket.core' while true do s.sleep(60) end", "sleeper"));
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("sleeper was stopped: it ran longer than 0.3 s"));
    }

    [Fact]
    public async Task With_the_network_allowed_a_script_reaches_a_loopback_server()
    {
        // Port 0 lets the system pick a free port, which can be read once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Begun but not awaited yet: the client connects from the Eval below on this same flow, so
        // waiting here would never end.
        var accepted = listener.AcceptTcpClientAsync();
        using var t = Sandboxed(Loopback);
        Assert.Equal(true, t.Eval($"local s = require 'socket.core' local c = assert(s.connect('127.0.0.1', {port})) assert(c:send('hi\\n')) c:close() return true"));
        using var client = await accepted;
        using var reader = new StreamReader(client.GetStream());
        Assert.Equal("hi", await reader.ReadLineAsync());
    }

    [Theory]
    [InlineData("s.connect('nonexistent.invalid', 80)", "connect: nonexistent.invalid is neither loopback nor a listed host")]
    [InlineData("s.tcp():connect('10.0.0.1', 80)", "connect: 10.0.0.1 is neither loopback nor a listed host")]
    [InlineData("s.tcp():bind('*', 0)", "bind: * is neither loopback nor a listed host")]
    [InlineData("s.tcp4():bind('0.0.0.0', 0)", "bind: 0.0.0.0 is neither loopback nor a listed host")]
    [InlineData("s.udp():sendto('x', '8.8.8.8', 53)", "sendto: 8.8.8.8 is neither loopback nor a listed host")]
    [InlineData("s.udp():setpeername('127.0.0.1.evil.invalid', 53)", "setpeername: 127.0.0.1.evil.invalid is neither")]
    [InlineData("s.udp():setsockname('::', 0)", "setsockname: :: is neither loopback nor a listed host")]
    [InlineData("s.tcp6():connect('::2', 80)", "connect: ::2 is neither")]
    [InlineData("s.dns.toip('nonexistent.invalid')", "toip: nonexistent.invalid is neither")]
    [InlineData("s.connect(nil, 80)", "connect: nil is neither")]
    public void With_the_network_allowed_other_hosts_are_refused(string call, string error)
    {
        using var t = Sandboxed(Loopback);
        // A refusal is raised as an error, so pcall catches it. A call that just returns gives
        // 'passed', which fails the assertion.
        var message = (string)t.Eval($"local s = require 'socket.core' local ok, e = pcall(function() return {call} end) return ok and 'passed' or e");
        Assert.Contains(error, message);
    }

    [Theory]
    [InlineData("s.tcp():bind('127.0.0.1', 0)")]
    [InlineData("s.tcp():bind('localhost', 0)")]
    [InlineData("s.udp():setsockname('127.0.0.2', 0)")]
    [InlineData("s.tcp6():bind('::1', 0)")]
    [InlineData("s.udp():setpeername('listed.invalid', 9)")]
    public void With_the_network_allowed_loopback_and_listed_hosts_pass_the_check(string call)
    {
        // The capital L shows that listed names match without regard to case.
        using var t = Sandboxed(["Listed.invalid"]);
        var message = (string)t.Eval($"local s = require 'socket.core' local ok, e = pcall(function() return {call} end) return ok and 'passed' or tostring(e)");
        // Just the host check is judged: the call may still fail for other reasons, such as a name
        // that does not resolve or a machine without IPv6.
        Assert.DoesNotContain("neither loopback", message);
    }

    [Fact]
    public void A_connected_udp_socket_can_drop_its_peer()
    {
        using var t = Sandboxed(Loopback);
        // For setpeername '*' means disconnect, so the host check must let it through here
        // although it refuses the same text in bind. Connecting a UDP socket sends nothing, so no
        // listener is needed on port 9.
        Assert.Equal(true, t.Eval("local s = require 'socket.core' local u = s.udp() assert(u:setpeername('127.0.0.1', 9)) assert(u:setpeername('*')) u:close() return true"));
    }
}
