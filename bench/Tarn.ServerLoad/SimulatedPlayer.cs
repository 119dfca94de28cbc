/*
 * Plays one client over one TCP connection, with a single request outstanding at a time. RunAsync
 * waits for its turn, connects, enters and then loops over battle results, and AskAsync carries
 * out each exchange. Results are sent during the ramp too, but only those sent and answered inside
 * the window are recorded. Network, framing, JSON and time-out failures go to the recorder instead
 * of being thrown, so one lost player does not fail the run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tarn.GameServer;

namespace Tarn.ServerLoad;

/// <summary>
/// One player: connects from its own loopback address, enters under its own name, then reports a battle result, reads
/// the board the answer carries, pauses, and again, until the run's end.
/// </summary>
internal sealed class SimulatedPlayer
{
    private readonly string _name;
    private readonly IPAddress _from;
    private readonly IPEndPoint _server;
    private readonly StaticBattles _battles;
    private readonly LoadRecorder _recorder;
    private readonly Random _random;

    public SimulatedPlayer(int index, string run, IPEndPoint server, StaticBattles battles, LoadRecorder recorder)
    {
        _name = $"{run}-{index}";
        // Eight players to an address, the server's default limit: 127.0.<1…>.<1…250>.
        var address = index / 8;
        _from = new IPAddress(new byte[] { 127, 0, (byte)(1 + address / 250), (byte)(1 + address % 250) });
        _server = server;
        _battles = battles;
        _recorder = recorder;
        // Seeded by the index, so a player draws the same sequence of random numbers in every run.
        _random = new Random(index);
    }

    public async Task RunAsync(TimeSpan startAfter, LoadWindow window, TimeSpan think, CancellationToken cancel)
    {
        try
        {
            await Task.Delay(startAfter, cancel);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // Binding before connecting is what sets the source address the server sees; port 0
            // takes a free one.
            socket.Bind(new IPEndPoint(_from, 0));
            await socket.ConnectAsync(_server, cancel);
            await using var stream = new NetworkStream(socket);
            var (enterCode, _) = await AskAsync(stream, "{\"e\":1,\"c\":1,\"p\":{\"player\":\"" + _name + "\"}}", cancel);
            if (enterCode != ResultCode.Ok)
            {
                _recorder.Failed("enter refused: " + ResultCode.Reason(enterCode));
                return;
            }
            var battles = _battles.Battles.ToArray();
            // Entering used call number 1. The window is checked only between exchanges, so the
            // last answer may come after its end and is then not counted.
            for (var call = 2; !window.IsOver; call++)
            {
                var battle = battles[_random.Next(battles.Length)];
                // Next excludes its upper bound: the added 1 lets the maximum score be drawn, and
                // the stars run from 0 to 3.
                var request = "{\"e\":6,\"c\":" + call + ",\"p\":{\"battle\":" + battle + ",\"score\":" + _random.Next(_battles.MaxScore(battle) + 1)
                              + ",\"stars\":" + _random.Next(4) + "}}";
                var sent = Stopwatch.GetTimestamp();
                var (code, rows) = await AskAsync(stream, request, cancel);
                var answered = Stopwatch.GetTimestamp();
                if (window.Contains(sent, answered)) _recorder.Answered(code, Stopwatch.GetElapsedTime(sent, answered).TotalMilliseconds, rows);
                // The factor lies between 0.5 and 1.5, so 1000 ms becomes 500 to 1500 ms and the
                // players do not fall into step.
                if (think > TimeSpan.Zero) await Task.Delay(think * (0.5 + _random.NextDouble()), cancel);
            }
        }
        catch (OperationCanceledException)
        {
            _recorder.Failed("still waiting when the run's time was up");
        }
        catch (Exception e) when (e is SocketException or IOException or FrameException or JsonException)
        {
            _recorder.Failed(e.GetType().Name + ": " + e.Message);
        }
    }

    // The result code and how many board rows came back.
    private static async Task<(int Code, int Rows)> AskAsync(Stream stream, string json, CancellationToken cancel)
    {
        await stream.WriteAsync(WireFrame.Encode(Encoding.UTF8.GetBytes(json)), cancel);
        // A null body means the stream ended; as an IOException it reaches RunAsync's handler and
        // is recorded.
        var body = await WireFrame.ReadBodyAsync(stream, cancel) ?? throw new IOException("the server closed the connection");
        using var answer = JsonDocument.Parse(body);
        var root = answer.RootElement;
        // An answer without a "p" object or without "scores" in it counts as 0 rows. The count is
        // taken before the document is disposed, as its elements cannot be read afterwards.
        var rows = root.TryGetProperty("p", out var p) && p.ValueKind == JsonValueKind.Object && p.TryGetProperty("scores", out var s)
            ? s.GetArrayLength()
            : 0;
        return (root.GetProperty("r").GetInt32(), rows);
    }
}
