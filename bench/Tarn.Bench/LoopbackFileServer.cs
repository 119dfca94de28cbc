/*
 * Serves byte arrays over HTTP, so downloads can be timed without server disk reads or an outside
 * network. The constructor starts the listener and an accept thread, which gives each connection
 * its own Serve thread. Those threads read one dictionary without a lock, so it must not change
 * while the server runs. Dispose stops only the listener; open connections last until their
 * clients leave.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Bench;

/// <summary>A small keep-alive HTTP/1.1 file server on 127.0.0.1 over files held in memory, by path.</summary>
public sealed class LoopbackFileServer : IDisposable
{
    private static readonly byte[] s_notFound = Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n");

    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl reads back from the started listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyDictionary<string, byte[]> _files;

    public LoopbackFileServer(IReadOnlyDictionary<string, byte[]> files)
    {
        _files = files;
        _listener.Start();
        new Thread(Accept) { IsBackground = true }.Start();
    }

    /// <summary>The server's root, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private void Accept()
    {
        try
        {
            while (true)
            {
                var socket = _listener.AcceptSocket();
                // Header and body go out in separate writes; without this the second could be held
                // back until the first is acknowledged.
                socket.NoDelay = true;
                new Thread(() => Serve(socket)) { IsBackground = true }.Start();
            }
        }
        catch (SocketException)
        {
            // Stopped.
        }
    }

    // GET requests only: the request line names the file, the blank line ends the request.
    private void Serve(Socket socket)
    {
        using var stream = new NetworkStream(socket, ownsSocket: true);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        try
        {
            while (reader.ReadLine() is { } line)
            {
                // "GET /Lua/f001.lua HTTP/1.1" gives "Lua/f001.lua", the form of the dictionary's
                // keys.
                var path = line.Split(' ')[1].TrimStart('/');
                // Headers are read and dropped, or they would be taken for the next request line.
                while (!string.IsNullOrEmpty(reader.ReadLine()))
                {
                }
                if (!_files.TryGetValue(path, out var body))
                {
                    stream.Write(s_notFound);
                    continue;
                }
                stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"));
                stream.Write(body);
            }
        }
        catch (IOException)
        {
            // The client went away.
        }
    }

    public void Dispose() => _listener.Stop();
}
