/*
 * Opens a TCP connection to HOST:PORT, sends one health request as a wire frame and reads one
 * frame back, reporting the outcome as a flag and a text. A timeout, a closed connection and a
 * socket, frame or JSON error become false with a reason instead of an exception.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Tarn.GameServer;

/// <summary>Asks a running server the health event over its own wire format: what a service manager's check runs.</summary>
public static class HealthProbe
{
    /// <summary>The answer's text and whether the server and its database answered.</summary>
    public static async Task<(bool Healthy, string Text)> AskAsync(string address, TimeSpan timeout)
    {
        // Splits at the last colon, so "[::1]:7000" gives port 7000 and, once the brackets are
        // trimmed, host "::1".
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address[(colon + 1)..], out var port)) return (false, $"'{address}' is not HOST:PORT");
        // One timer bounds connect, write and read together.
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(address[..colon].Trim('[', ']'), port, cancel.Token);
            var stream = client.GetStream();
            await stream.WriteAsync(WireFrame.Encode(Encoding.UTF8.GetBytes("{\"e\":" + GameEvent.Health + ",\"c\":1}")), cancel.Token);
            var body = await WireFrame.ReadBodyAsync(stream, cancel.Token);
            if (body == null) return (false, "the server closed the connection");
            var answer = JsonNode.Parse(body) as JsonObject;
            // Any other result code is unhealthy, yet its JSON is still returned as the text.
            var healthy = answer?["r"] is JsonValue r && r.TryGetValue<int>(out var code) && code == ResultCode.Ok;
            return (healthy, answer?.ToJsonString() ?? "no answer");
        }
        catch (OperationCanceledException)
        {
            return (false, $"no answer within {timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is SocketException or IOException or FrameException or System.Text.Json.JsonException)
        {
            return (false, e.Message);
        }
    }
}
