/*
 * Connects a real MinaClient to a stub server, lets the server send too much, and checks how the
 * connection ends. The constructor connects and drains the connect event, so each test starts with
 * an open connection. A test then sends from its own thread while WaitSampling watches memory and
 * waits for the client to hang up. Finally AssertLostNamingOnly drains the bus and checks that one
 * loss message and one log line came out. The bus and its byte limit are static, so they are reset
 * around each test.
 */
using System.Diagnostics;
using System.Text;
using Tarn.Engine;
using TarnCore;
using Xunit.Abstractions;

namespace Tarn.Game.Tests.net;

/// <summary>
/// Game servers that try to exhaust the client's memory: the connection must be lost through the usual path,
/// with the bound in the log, while the process stays within 100 MB of where it started.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class HostileServerTests : IDisposable
{
    private const long MemoryAllowance = 100L * 1024 * 1024;

    private readonly ITestOutputHelper _output;
    private readonly EngineHost _host = new();
    private readonly GameServerStub _server = new();
    private readonly MinaClient _client;
    private readonly MinaClientTests.Recorder _recorder = new();

    public HostileServerTests(ITestOutputHelper output)
    {
        _output = output;
        // Events left on the bus by earlier tests would otherwise reach this recorder and spoil
        // the count of messages.
        Event.clear();
        _client = new MinaClient();
        Event.registerOut("onConnectStatus", _recorder, nameof(MinaClientTests.Recorder.OnConnectStatus));
        Event.registerOut("onEventBackFromServer", _recorder, nameof(MinaClientTests.Recorder.OnServer));
        _client.ConnectServer("127.0.0.1", _server.Port);
        _server.Accept();
        WaitUntil(() => _client.IsConnecting());
        Event.processOutEvents();
    }

    public void Dispose()
    {
        _client.destroy();
        _server.Dispose();
        // The flood test lowers this static limit, so it is restored for the tests that follow.
        Event.MaxQueuedBytes = Event.DefaultMaxQueuedBytes;
        Event.clear();
        _host.Dispose();
    }

    /// <summary>Polls (without draining the bus) until the condition holds, sampling memory; returns the peak growth.</summary>
    private (long Managed, long WorkingSet) WaitSampling(Func<bool> done)
    {
        var process = Process.GetCurrentProcess();
        // A full collection first, so garbage from the setup does not raise the baseline and hide
        // later growth.
        var managed0 = GC.GetTotalMemory(true);
        process.Refresh();
        var working0 = process.WorkingSet64;
        long managedPeak = managed0, workingPeak = working0;
        WaitUntil(() =>
        {
            managedPeak = Math.Max(managedPeak, GC.GetTotalMemory(false));
            // Process keeps the figures it has read, so without a refresh the working set would
            // never appear to change.
            process.Refresh();
            workingPeak = Math.Max(workingPeak, process.WorkingSet64);
            return done();
        });
        _output.WriteLine($"managed {managed0 >> 20} MB, peak +{(managedPeak - managed0) >> 20} MB; working set {working0 >> 20} MB, peak +{(workingPeak - working0) >> 20} MB");
        return (managedPeak - managed0, workingPeak - working0);
    }

    private static void WaitUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Thirty seconds bound the wait, so a client that never hangs up fails the test and
            // does not block the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the connection was not closed");
            Thread.Sleep(1);
        }
    }

    private void AssertLostNamingOnly(string bound, (long Managed, long WorkingSet) growth)
    {
        // The peaks start at the baseline and are only raised, so growth cannot be below zero.
        Assert.InRange(growth.Managed, 0, MemoryAllowance);
        Assert.InRange(growth.WorkingSet, long.MinValue, MemoryAllowance);
        // The flag drops before the loss message is fired.
        WaitUntil(() =>
        {
            Event.processOutEvents();
            return _recorder.Messages.Count > 0;
        });
        // What the server filled the queue with is gone; the scripts see only the loss.
        var (e, r, _) = Assert.Single(_recorder.Messages);
        Assert.Equal((-1, 1), (e, r));
        Assert.Equal(1, _host.Log.Count("Connection was closed by the server:>"));
        // The first count accepts whatever reason follows and this one only the expected bound.
        // Both being 1 means the connection was closed once, for this reason alone.
        Assert.Equal(1, _host.Log.Count("Connection was closed by the server:>" + bound));
    }

    [Fact]
    public void One_16_MiB_frame_of_an_8_million_element_array_is_refused_before_it_is_built()
    {
        // 8,000,000 zeros and 7,999,999 commas make 15,999,999 characters; 18 before and 2 after
        // give 16,000,019. That fits the reserved capacity, and the frame still fits
        // MaxFrameLength, so the refusal must come from the count of values and not from the
        // frame's length.
        var body = new StringBuilder("{\"e\":5,\"r\":1,\"p\":[", 16_000_100);
        for (var i = 0; i < 8_000_000; i++) body.Append(i == 0 ? "0" : ",0");
        var frame = GameServerStub.Frame(body.Append("]}").ToString());
        // Drops the builder so that it can be collected before the memory baseline is taken; the
        // frame itself is part of that baseline.
        body = null;
        Assert.InRange(frame.Length, 16_000_000, MinaClient.MaxFrameLength);

        // Sent from another thread because Send may block until the client reads, and memory has
        // to be sampled in the meantime.
        var sender = new Thread(() => _server.Send(frame));
        sender.Start();
        var growth = WaitSampling(() => !_client.IsConnecting());
        sender.Join();

        AssertLostNamingOnly("server message over the bound of 100000 JSON values", growth);
    }

    [Theory]
    [InlineData(1, Event.DefaultMaxQueuedBytes, "undrained out events over the bound of 10000 messages")]
    [InlineData(3000, 8L * 1024 * 1024, "undrained out events over the bound of 8388608 bytes")]
    public void A_flood_of_small_valid_frames_nobody_drains_is_cut_off_and_dropped(int values, long maxBytes, string bound)
    {
        Event.MaxQueuedBytes = maxBytes;
        var one = GameServerStub.Frame("{\"e\":7,\"r\":1,\"p\":[" + string.Join(",", Enumerable.Repeat("1", values)) + "]}");
        // A hundred frames go out with each Send, so one read by the client may hold many whole
        // messages.
        var batch = new byte[one.Length * 100];
        for (var i = 0; i < 100; i++) one.CopyTo(batch, i * one.Length);

        var flooding = true;
        var sender = new Thread(() =>
        {
            try
            {
                while (Volatile.Read(ref flooding)) _server.Send(batch);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
            {
                // The client hung up: the flood is over.
            }
        });
        sender.Start();
        var growth = WaitSampling(() => !_client.IsConnecting());
        // The order matters: the flag stops further rounds, closing the socket frees a Send that
        // is still blocked, and only then can Join return.
        Volatile.Write(ref flooding, false);
        _server.CloseClient();
        sender.Join();

        AssertLostNamingOnly(bound, growth);
    }
}
