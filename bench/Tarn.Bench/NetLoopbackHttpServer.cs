/*
 * Accepts loopback connections on one background thread and hands each to a background thread of
 * its own, which answers every blank line it receives with one fixed reply. The constructor starts
 * listening before anyone can read Url, because port 0 lets the system pick the port. Dispose
 * stops only the listener; a connection's thread runs until its peer closes or the socket fails.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Bench;

/// <summary>A tiny keep-alive HTTP/1.1 server on 127.0.0.1 that answers every request with the same short body.</summary>
public sealed class NetLoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Content-Length must equal the body's byte count, here 14, or clients misread where the next
    /// keep-alive reply begins.
    /// </summary>
    private static readonly byte[] s_reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 14\r\nContent-Type: text/plain\r\n\r\n{\"code\":0,\"x\"}");

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Thread _acceptor;

    public NetLoopbackHttpServer()
    {
        _listener.Start();
        _acceptor = new Thread(Accept) { IsBackground = true };
        _acceptor.Start();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ping";

    private void Accept()
    {
        try
        {
            while (true)
            {
                var socket = _listener.AcceptSocket();
                socket.NoDelay = true;
                new Thread(() => Serve(socket)) { IsBackground = true }.Start();
            }
        }
        catch (SocketException)
        {
            // Stopped.
        }
    }

    // Requests carry no body here, so each blank line ends one request.
    private static void Serve(Socket socket)
    {
        var buffer = new byte[8192];
        var matched = 0;
        try
        {
            int n;
            while ((n = socket.Receive(buffer)) > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    // On a mismatch, a carriage return already counts as the first character of a
                    // new match. The count outlives each Receive, so a blank line split over two
                    // reads is still found.
                    matched = buffer[i] == "\r\n\r\n"[matched] ? matched + 1 : buffer[i] == '\r' ? 1 : 0;
                    if (matched < 4) continue;
                    matched = 0;
                    socket.Send(s_reply);
                }
            }
        }
        catch (SocketException)
        {
        }
        finally
        {
            socket.Dispose();
        }
    }

    public void Dispose() => _listener.Stop();
}
