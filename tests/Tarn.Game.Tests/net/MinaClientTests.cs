/*
 * Runs MinaClient against a GameServerStub on loopback and checks the frames it sends, the
 * messages it delivers and what makes it drop the connection. Answers go from the stub through the
 * client onto the static Event bus and wait there until processOutEvents passes them to the
 * Recorder, so a test drains the bus before it asserts. Connect comes first where a socket is
 * needed, and EnterGame after it where events above 5 must go out. To show that a request was held
 * back, a test sends event 2 after it and checks that 2 is the first frame to arrive.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

public sealed class MinaClientTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly GameServerStub _server = new();
    private readonly MinaClient _client;
    private readonly Recorder _recorder = new();

    public MinaClientTests()
    {
        // The bus is static and may still hold handlers from an earlier test. It is cleared before
        // the client is built, since clearing afterwards would also wipe whatever the client
        // registers in its constructor.
        Event.clear();
        _client = new MinaClient();
        Event.registerOut("onConnectStatus", _recorder, nameof(Recorder.OnConnectStatus));
        Event.registerOut("onEventBackFromServer", _recorder, nameof(Recorder.OnServer));
    }

    /// <summary>
    /// The client goes first because destroy() writes to the host's log. Destroying it also empties
    /// MinaClient.app, without which the next test's constructor would throw.
    /// </summary>
    public void Dispose()
    {
        _client.destroy();
        _server.Dispose();
        Event.clear();
        _host.Dispose();
    }

    public sealed class Recorder
    {
        public readonly List<bool> Statuses = new();
        public readonly List<(int E, int R, object P)> Messages = new();

        public void OnConnectStatus(bool connected) => Statuses.Add(connected);

        public void OnServer(int e, int r, object p) => Messages.Add((e, r, p));
    }

    /// <summary>Drains the bus on this (the main) thread until the condition holds.</summary>
    private static void DrainUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Draining comes before the check, so events already queued count at once. A condition
            // such as Count == 1 must hold right after a drain: if two events land in one pass,
            // the wait ends in the ten-second failure.
            Event.processOutEvents();
            if (done()) return;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the expected event did not arrive");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// ConnectServer only starts the attempt; the outcome comes back over the bus as
    /// onConnectStatus. The check for exactly one status, true, means that Statuses must be empty
    /// before this is called.
    /// </summary>
    private void Connect()
    {
        _client.ConnectServer("127.0.0.1", _server.Port);
        _server.Accept();
        DrainUntil(() => _recorder.Statuses.Count > 0);
        Assert.Equal(new[] { true }, _recorder.Statuses);
        Assert.True(_client.IsConnecting());
    }

    /// <summary>
    /// Needs a live connection. The answer e 1 with r 1 lets events above 5 go out; the message it
    /// leaves is removed so that later waits can count from zero.
    /// </summary>
    private void EnterGame()
    {
        _server.Send(GameServerStub.Frame("{\"e\":1,\"r\":1}"));
        DrainUntil(() => _recorder.Messages.Count > 0);
        _recorder.Messages.Clear();
    }

    [Fact]
    public void A_request_is_framed_with_the_length_header_and_its_numbers_rounded_to_even()
    {
        Connect();
        _client.SendClientCall(3, new object[] { "a", 2.5 });
        var (header, body) = _server.ReadFrame();
        // The body is 25 bytes long, and the header carries that length lowest byte first, not
        // counting its own six bytes. The value 2.5 goes out as 2, the nearest even integer.
        Assert.Equal(new byte[] { 25, 0, 0, 0, 0, 0 }, header);
        Assert.Equal("{\"e\":3,\"c\":1,\"p\":{\"a\":2}}", body);

        // No arguments, given as nothing or as an empty list, send no parameter object.
        _client.SendClientCall(2, null);
        Assert.Equal("{\"e\":2,\"c\":2}", _server.ReadFrame().Body);
        _client.SendClientCall(2, []);
        Assert.Equal("{\"e\":2,\"c\":3}", _server.ReadFrame().Body);
    }

    [Fact]
    public void Parameter_values_convert_by_kind_and_tables_become_arrays_of_objects()
    {
        Connect();
        // Inside tables a bool is left out without an error, so "skip" and the fifth list item
        // vanish, while 3.5 rounds to 4 and 2.5 to 2. The integer key 2 becomes the name "2". Only
        // the outermost table is written as an array; one inside it becomes an object, so (1, "x")
        // turns into {"1":1,"2":"x"}.
        var inner = new ScriptTable().With("k", 3.5).With("skip", true).With(2L, new ScriptTable(1, "x"));
        var list = new ScriptTable(1, "two", 2.5, inner, true, 7L);
        _client.SendClientCall(4, new object[] { "i", 7, "s", "名", "list", list });
        Assert.Equal("{\"e\":4,\"c\":1,\"p\":{\"i\":7,\"s\":\"名\",\"list\":[1,\"two\",2,{\"k\":4,\"2\":{\"1\":1,\"2\":\"x\"}},7]}}",
            _server.ReadFrame().Body);
    }

    /// <summary>
    /// Arguments are key and value pairs. The null, key and deep messages begin with the event
    /// number, 4, and end with the index where the failing pair starts: in a, 1, b, null that is 2,
    /// the place of b.
    /// </summary>
    [Theory]
    [InlineData("odd", "参数个数不正确，应为2的整数倍")]
    [InlineData("null", "4 param is null : 2")]
    [InlineData("bool", "不支持的数据对象类型 Boolean")]
    [InlineData("key", "4 param key is not a string : 2")]
    [InlineData("deep", "4 param is nested too deeply : 0")]
    public void Bad_arguments_are_logged_and_nothing_is_sent(string kind, string error)
    {
        Connect();
        // A table that contains itself has no bottom, so only a depth check in the client can end
        // the walk.
        var selfReferencing = new ScriptTable();
        selfReferencing.With("me", selfReferencing);
        object[] arguments = kind switch
        {
            "odd" => new object[] { "a", 1, "b" },
            "null" => new object[] { "a", 1, "b", null },
            "bool" => new object[] { "a", true },
            "key" => new object[] { "a", 1, 5, "x" },
            _ => new object[] { "t", new ScriptTable(selfReferencing) },
        };
        _client.SendClientCall(4, arguments);
        _client.SendClientCall(2, null);

        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == error);
        Assert.Contains("\"e\":2", _server.ReadFrame().Body);
    }

    [Fact]
    public void A_number_outside_32_bits_fails_back_to_the_caller()
    {
        Connect();
        // 1e10 is above 2,147,483,647, the largest 32-bit integer. The bad arguments tested above
        // end in a log line, but this one reaches the caller as an exception.
        Assert.Throws<OverflowException>(() => _client.SendClientCall(4, new object[] { "a", 1e10 }));
    }

    [Fact]
    public void Requests_wait_in_the_cache_where_the_latest_of_a_number_wins_and_0_1_15_9999_are_lost()
    {
        // None of these four turns up in the frames read below, whose c values run from 1 to 4
        // without a gap.
        foreach (var e in new[] { 0, 1, 15, 9999 }) _client.SendClientCall(e, null);
        _client.SendClientCall(7, new object[] { "v", "first" });
        _client.SendClientCall(8, null);
        _client.SendClientCall(2, new object[] { "v", "early" });
        _client.SendClientCall(7, new object[] { "v", "second" });
        Connect();

        // Connected but not in the game: events above 5 stay cached when flushed.
        _client.SendRequestToCache();
        // c is given when a request leaves, not when it is made: event 2 was asked for after 7 and
        // 8, yet it takes number 1.
        Assert.Equal("{\"e\":2,\"c\":1,\"p\":{\"v\":\"early\"}}", _server.ReadFrame().Body);

        EnterGame();
        _client.SendRequestToCache();
        _client.SendClientCall(3, null);
        Assert.Equal("{\"e\":7,\"c\":2,\"p\":{\"v\":\"second\"}}", _server.ReadFrame().Body);
        Assert.Equal("{\"e\":8,\"c\":3}", _server.ReadFrame().Body);
        Assert.Equal("{\"e\":3,\"c\":4}", _server.ReadFrame().Body);
    }

    [Theory]
    // Connected but not in the game yet: events up to 5 go out at once, those above wait in the cache.
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Before_the_game_is_entered_only_events_up_to_5_go_out(int e, bool sent)
    {
        Connect();
        _client.SendClientCall(e, null);
        _client.SendClientCall(2, null);

        // With 6 the first frame is event 2 carrying c 1, so a request put in the cache uses up no
        // number.
        Assert.Equal(sent ? $"{{\"e\":{e},\"c\":1}}" : "{\"e\":2,\"c\":1}", _server.ReadFrame().Body);
    }

    [Fact]
    public void A_cleared_cache_sends_nothing()
    {
        _client.SendClientCall(7, null);
        _client.ClearRequestCache();
        Connect();
        // The game has to be entered, or event 7 would be held back for its number and the test
        // would pass even with a full cache.
        EnterGame();
        _client.SendRequestToCache();
        _client.SendClientCall(2, null);
        Assert.Contains("\"e\":2", _server.ReadFrame().Body);
    }

    /// <summary>
    /// The pairs (2, 1) and (3, 0) each miss one half of the condition, so the check on e and the
    /// check on r are tested apart.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 0, false)]
    public void Only_an_answer_1_or_3_with_result_1_enters_the_game(int e, int r, bool entered)
    {
        Connect();
        _server.Send(GameServerStub.Frame($"{{\"e\":{e},\"r\":{r},\"p\":{{\"gold\":5}}}}"));
        DrainUntil(() => _recorder.Messages.Count == 1);
        var message = _recorder.Messages[0];
        Assert.Equal((e, r), (message.E, message.R));
        Assert.Equal(5L, ((IReadOnlyDictionary<string, object>)message.P)["gold"]);

        _client.SendClientCall(9, null);
        _client.SendClientCall(2, null);
        Assert.Contains(entered ? "\"e\":9" : "\"e\":2", _server.ReadFrame().Body);
    }

    [Fact]
    public void Two_frames_in_one_read_arrive_as_two_messages_in_order_and_p_is_optional()
    {
        Connect();
        _server.Send(GameServerStub.Frame("{\"e\":20,\"r\":1,\"p\":[1,2]}").Concat(GameServerStub.Frame("{\"e\":21,\"r\":0}")).ToArray());
        DrainUntil(() => _recorder.Messages.Count == 2);
        Assert.Equal(new[] { 20, 21 }, _recorder.Messages.Select(m => m.E));
        Assert.Equal(new object[] { 1L, 2L }, (object[])_recorder.Messages[0].P);
        Assert.Null(_recorder.Messages[1].P);
    }

    [Fact]
    public void A_frame_split_over_three_reads_is_delivered_once_after_the_third()
    {
        var frame = GameServerStub.Frame("{\"e\":30,\"r\":1}");
        // The cuts at 3 and 10 fall inside the six-byte header and four bytes into the body, so
        // both a partial header and a partial body must be carried over. OnReceive is called
        // directly, which keeps the pieces independent of how a socket would deliver them.
        var pieces = new[] { frame[..3], frame[3..10], frame[10..] };
        for (var i = 0; i < pieces.Length; i++)
        {
            _client.OnReceive(pieces[i], pieces[i].Length);
            Event.processOutEvents();
            Assert.Equal(i == 2 ? 1 : 0, _recorder.Messages.Count);
        }
        Assert.Equal(30, _recorder.Messages[0].E);
    }

    [Fact]
    public void A_gzip_frame_is_delivered_decompressed_without_its_trailing_zeros()
    {
        Connect();
        var compressed = new MemoryStream();
        // The end of the gzip data is written on dispose, so the bytes are taken only after the
        // using. The three zero bytes behind the JSON must be cut off before parsing, as they are
        // not valid JSON.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes("{\"e\":40,\"r\":1,\"p\":\"压缩\"}\0\0\0"));
        _server.Send(GameServerStub.Frame(compressed.ToArray(), compressed: true));
        DrainUntil(() => _recorder.Messages.Count == 1);
        Assert.Equal("压缩", (string)_recorder.Messages[0].P);
    }

    /// <summary>
    /// In "oversized" the first four bytes, lowest first, announce 16,777,217 bytes but one
    /// follows, so the client must refuse on the header without waiting for the rest. The second
    /// "bad utf-8" frame has a valid e and r, which leaves the byte 0xff inside p as its one
    /// defect.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "oversized", new byte[] { 1, 0, 0, 1, 0, 0, (byte)'{' } },
        { "not json", GameServerStub.Frame("hello") },
        { "no r", GameServerStub.Frame("{\"e\":1}") },
        { "e not an integer", GameServerStub.Frame("{\"e\":1.5,\"r\":1}") },
        { "bad utf-8", GameServerStub.Frame(new byte[] { (byte)'"', 0xff, (byte)'"' }) },
        { "bad utf-8 in the payload", GameServerStub.Frame(new byte[] { (byte)'{', (byte)'"', (byte)'e', (byte)'"', (byte)':', (byte)'1', (byte)',',
            (byte)'"', (byte)'r', (byte)'"', (byte)':', (byte)'1', (byte)',', (byte)'"', (byte)'p', (byte)'"', (byte)':', (byte)'"', 0xff, (byte)'"', (byte)'}' }) },
        { "two values", GameServerStub.Frame("{\"e\":1,\"r\":1} {}") },
        { "a member twice", GameServerStub.Frame("{\"e\":1,\"r\":1,\"e\":2}") },
        { "empty", GameServerStub.Frame("\0\0") },
        { "inflates past the bound", GameServerStub.Frame(Gzip(new byte[MinaClient.MaxFrameLength + 1]), compressed: true) },
    };

    private static byte[] Gzip(byte[] data)
    {
        var compressed = new MemoryStream();
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(data);
        return compressed.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void An_undecodable_or_oversized_frame_closes_the_connection_with_the_loss_message(string kind, byte[] frame)
    {
        Connect();
        _server.Send(frame);
        DrainUntil(() => _recorder.Messages.Count == 1);
        var (e, r, p) = _recorder.Messages[0];
        Assert.Equal((-1, 1), (e, r));
        Assert.NotNull(p);
        // The client makes up the loss message itself, so p must be something other than a decoded
        // JSON object.
        Assert.IsNotAssignableFrom<IReadOnlyDictionary<string, object>>(p);
        Assert.False(_client.IsConnecting(), kind);
        Assert.True(_host.Log.Contains("Connection was closed by the server:>"));
    }

    [Theory]
    // Bytes the frame inflates to; a frame of exactly the limit is a message, one byte more closes the connection.
    [InlineData(MinaClient.MaxFrameLength, false)]
    [InlineData(MinaClient.MaxFrameLength + 1, true)]
    public void A_compressed_frame_is_bounded_by_what_it_inflates_to_exactly(int inflated, bool closes)
    {
        const string message = "{\"e\":5,\"r\":1,\"p\":\"x\"}";
        // The 21-character message is padded with spaces, which JSON allows after a value. In
        // ASCII one character is one byte, so the body has exactly the wanted size and stays
        // valid, and size alone decides the outcome.
        var body = Encoding.UTF8.GetBytes(message.PadRight(inflated));
        Connect();
        _server.Send(GameServerStub.Frame(Gzip(body), compressed: true));
        DrainUntil(() => _recorder.Messages.Count == 1);
        Assert.Equal(closes ? -1 : 5, _recorder.Messages[0].E);
        Assert.Equal(!closes, _client.IsConnecting());
        Assert.Equal(closes, _host.Log.Contains($"decompressed frame is over the limit of {MinaClient.MaxFrameLength} bytes"));
    }

    /// <summary>A message {"e":5,"r":1,"p":…} holding, by <paramref name="shape"/>, <paramref name="n"/> JSON values in all ("values") or nested <paramref name="n"/> deep ("levels").</summary>
    private static string CostlyMessage(string shape, int n) => shape == "values"
        ? "{\"e\":5,\"r\":1,\"p\":[" + string.Join(",", Enumerable.Repeat("0", n - 4)) + "]}"
        : "{\"e\":5,\"r\":1,\"p\":" + new string('[', n - 1) + new string(']', n - 1) + "}";

    /// <summary>
    /// For "values" the object, e, r and the array make four, so n = 100,000 needs 99,996 zeros.
    /// For "levels" the outer object is one, so n = 64 needs 63 nested arrays. Each bound is tried
    /// at its limit, which passes, and one above, which closes.
    /// </summary>
    [Theory]
    [InlineData("values", MinaClient.MaxJsonValues, null)]
    [InlineData("values", MinaClient.MaxJsonValues + 1, "server message over the bound of 100000 JSON values")]
    [InlineData("levels", MinaClient.MaxJsonDepth, null)]
    [InlineData("levels", MinaClient.MaxJsonDepth + 1, "server message nested over the bound of 64 levels")]
    public void A_message_costlier_to_decode_than_the_bounds_closes_the_connection_naming_the_bound(string shape, int n, string bound)
    {
        Connect();
        _server.Send(GameServerStub.Frame(CostlyMessage(shape, n)));
        _server.Send(GameServerStub.Frame("{\"e\":6,\"r\":1}"));
        DrainUntil(() => _recorder.Messages.Count == (bound == null ? 2 : 1));
        if (bound == null)
        {
            Assert.Equal(new[] { 5, 6 }, _recorder.Messages.Select(m => m.E));
            Assert.True(_client.IsConnecting());
            return;
        }
        Assert.Equal((-1, 1), (_recorder.Messages[0].E, _recorder.Messages[0].R));
        Assert.False(_client.IsConnecting());
        // Counted rather than merely found, so a second loss report for the same connection would
        // fail the test.
        Assert.Equal(1, _host.Log.Count("Connection was closed by the server:>" + bound));
    }

    [Fact]
    public void A_server_that_closes_sends_the_loss_message_once_and_requests_wait_again()
    {
        Connect();
        _server.CloseClient();
        DrainUntil(() => _recorder.Messages.Count == 1);
        Assert.Equal((-1, 1), (_recorder.Messages[0].E, _recorder.Messages[0].R));
        Assert.True(_host.Log.Contains("Connection was closed by the server:>bytesRead < 1"));

        // Reporting a loss on a client that is already closed must not produce a second message.
        Event.fireOut("OnDisconnected", "again");
        Event.processOutEvents();
        Assert.Single(_recorder.Messages);
        Assert.False(_client.IsConnecting());
    }

    [Fact]
    public void The_OnDisconnected_event_closes_a_live_connection()
    {
        Connect();
        // fireOut only queues the event. A drain hands it to the client, which closes the
        // connection and fires the loss message, and the loop goes on until that has come through
        // too.
        Event.fireOut("OnDisconnected", "kicked");
        DrainUntil(() => _recorder.Messages.Count == 1);
        Assert.Equal(-1, _recorder.Messages[0].E);
        Assert.True(_host.Log.Contains("Connection was closed by the server:>kicked"));
    }

    [Fact]
    public void A_refused_connection_reports_false_and_logs_the_failure()
    {
        var port = ClosedPort.Next();
        _client.ConnectServer("127.0.0.1", port);
        DrainUntil(() => _recorder.Statuses.Count == 1);
        Assert.False(_recorder.Statuses[0]);
        Assert.False(_client.IsConnecting());
        Assert.True(_host.Log.Contains("连接服务器失败! err: "));

        // The attempt is over, so a new one may start.
        _client.ConnectServer("127.0.0.1", _server.Port);
        _server.Accept();
        DrainUntil(() => _recorder.Statuses.Count == 2);
        Assert.True(_recorder.Statuses[1]);
    }

    [Fact]
    public void Reconnecting_drops_the_old_connection_without_a_loss_message_and_resets_the_game_flag()
    {
        Connect();
        EnterGame();
        // Emptied so that the wait below sees the status of the second connection and not that of
        // the first.
        _recorder.Statuses.Clear();
        _client.ConnectServer("127.0.0.1", _server.Port);
        _server.Accept();
        DrainUntil(() => _recorder.Statuses.Count == 1);

        _client.SendClientCall(9, null);
        _client.SendClientCall(2, null);
        // Event 9 would be first here if the flag set by EnterGame had outlived the old
        // connection.
        Assert.Contains("\"e\":2", _server.ReadFrame().Body);
        Assert.Empty(_recorder.Messages);
    }

    [Fact]
    public void There_is_one_client_at_a_time()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new MinaClient());
        Assert.Equal("Only one instance of MinaClient!", error.Message);
        Assert.Same(_client, MinaClient.app);
    }

    [Fact]
    public void Destroy_logs_drops_its_registrations_and_frees_the_place()
    {
        // Dispose destroys _client again after this test, so destroy() has to stand being called
        // twice.
        _client.destroy();
        Assert.True(_host.Log.Contains("MinaClient::destroy()"));
        Assert.Null(MinaClient.app);
        var next = new MinaClient();
        Assert.Same(next, MinaClient.app);
        // Left alive, this client would keep the place and make the next test's constructor throw.
        next.destroy();
    }
}
