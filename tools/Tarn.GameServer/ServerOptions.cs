/*
 * Turns the command-line arguments into the server's settings. Parse starts from the property
 * defaults and walks the arguments left to right, so a repeated option keeps its last value. The
 * first bad argument ends the walk, and the caller gets null and a message instead of half-filled
 * options.
 */
using System.Globalization;
using System.Net;

namespace Tarn.GameServer;

/// <summary>The server's command line.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 7100;

    /// <summary>
    /// Repeats the defaults as plain text, so a changed default must be edited here too.
    /// </summary>
    public const string Usage = """
        usage: Tarn.GameServer [--port N] [--bind ADDRESS] [--scores FILE] [--max-connections N] [--idle-timeout SECONDS]
          --port N               TCP port to listen on (default 7100; 0 picks a free one)
          --bind ADDRESS         address to listen on (default 127.0.0.1)
          --scores FILE          keep the best-score tables in this JSON file (default: in memory only)
          --max-connections N    connections served at once (default 64)
          --idle-timeout SECONDS close a connection silent for this long (default 300)
        """;

    public IPAddress Address { get; set; } = IPAddress.Loopback;
    public int Port { get; set; } = DefaultPort;
    public string ScoresPath { get; set; }
    public int MaxConnections { get; set; } = GameServer.DefaultMaxConnections;
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(5);
    public bool Help { get; private set; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var option = args[i];
            // Handled before the value check because it stands alone; a later bad argument still
            // makes the result null.
            if (option is "--help" or "-h")
            {
                o.Help = true;
                continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{option} needs a value";
                break;
            }
            // Steps onto the value, so the loop's own increment lands on the next option.
            var value = args[++i];
            switch (option)
            {
                case "--port" when Int(value, 0, 65535, out var port): o.Port = port; break;
                case "--bind" when IPAddress.TryParse(value, out var address): o.Address = address; break;
                case "--scores": o.ScoresPath = Path.GetFullPath(value); break;
                case "--max-connections" when Int(value, 1, 10000, out var max): o.MaxConnections = max; break;
                case "--idle-timeout" when Int(value, 1, 86400, out var seconds): o.IdleTimeout = TimeSpan.FromSeconds(seconds); break;
                // Must stay below the guarded cases: "--port 70000" fails its range guard and
                // falls through to here, not to the unknown-option message.
                case "--port" or "--bind" or "--max-connections" or "--idle-timeout": error = $"{option}: '{value}' is not valid"; break;
                default: error = $"unknown option '{option}'"; break;
            }
        }
        return error == null ? o : null;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and " 80" fail, as does a number too big
    /// for int.
    /// </summary>
    private static bool Int(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
