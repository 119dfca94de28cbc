/*
 * Turns command-line arguments into one settings object whose properties start at their defaults.
 * Parse walks the arguments in order, asks TakesValue whether a name expects a value, and hands
 * the pair to Set, which checks and stores it. The first problem ends the walk and yields null
 * with a reason, so a caller never receives half-read settings. A new option with a value needs
 * its property, its name in TakesValue, its case in Set and its line in the usage text.
 */
using System.Globalization;
using System.Net;

namespace Tarn.GameServer;

/// <summary>The server's command line; every limit is a setting with a default.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 7100;

    /// <summary>
    /// The defaults and names are written out by hand here, so a changed property initializer or
    /// option needs the same change in this text.
    /// </summary>
    public const string Usage = """
        usage: Tarn.GameServer [options]
          --port N                  TCP port to listen on (default 7100; 0 picks a free one)
          --bind ADDRESS            address to listen on (default 127.0.0.1)
          --data-dir DIR            the server's data folder, where scores.db lives (default $XDG_DATA_HOME/tarn-server,
                                    else ~/.local/share/tarn-server)
          --database CONNECTION     keep the tables in PostgreSQL instead of scores.db: a connection string naming host,
                                    port, database and user ("Host=127.0.0.1;Port=5432;Database=tarn;Username=tarn"); the
                                    password comes from PGPASSWORD or ~/.pgpass, never from this option
          --scores FILE             import a best-score JSON file of an earlier server once (damaged rows are skipped)
          --static-data FILE        the game's static data (an SQLite file or its .sql), for the battles and what each
                                    can yield (default: the static.sql beside this server)
          --max-connections N       connections served at once (default 10000)
          --max-per-address N       connections served at once from one remote address (default 8)
          --requests-per-second N   requests a connection may send a second (default 20)
          --idle-timeout SECONDS    close a connection silent for this long (default 60)
          --write-timeout SECONDS   close a connection that does not read its answer for this long (default 10)
          --database-connections N  PostgreSQL connections this process keeps open at most (default 32)
          --probe HOST:PORT         ask a running server whether it and its database answer, print it, exit 0 or 1
          --help                    this text
        """;

    /// <summary>
    /// Loopback keeps the server reachable from this machine only until --bind names another
    /// address.
    /// </summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;
    public int Port { get; set; } = DefaultPort;
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>
    /// Stays null unless --database is given; Set refuses an empty string, so null is the one sign
    /// of absence.
    /// </summary>
    public string Database { get; set; }
    public string ScoresPath { get; set; }
    public string StaticDataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "static.sql");
    public int MaxConnections { get; set; } = 10000;
    public int MaxPerAddress { get; set; } = 8;
    public int RequestsPerSecond { get; set; } = 20;
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(60);
    public TimeSpan WriteTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public int DatabaseConnections { get; set; } = 32;
    public string Probe { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var option = args[i];
            if (option is "--help" or "-h")
            {
                // Only sets the flag and reads on, so a bad option after --help still makes the
                // result null.
                o.Help = true;
                continue;
            }
            if (!TakesValue(option))
            {
                error = $"unknown option '{option}'";
                break;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{option} needs a value";
                break;
            }
            // Steps past the value so the loop's own increment lands on the next option: for
            // "--port 8080 --help", i goes 0, 1, then 2. Whatever follows is taken as the value,
            // even another option, so "--port --help" reports '--help' as not valid.
            var value = args[++i];
            if (!o.Set(option, value)) error = $"{option}: '{value}' is not valid";
        }
        return error == null ? o : null;
    }

    /// <summary>
    /// Has to agree with the cases in Set: a name missing here is reported as unknown before Set
    /// sees it, and one listed only here has each of its values refused.
    /// </summary>
    private static bool TakesValue(string option) => option is "--port" or "--bind" or "--data-dir" or "--database" or "--scores"
        or "--static-data" or "--max-connections" or "--max-per-address" or "--requests-per-second" or "--idle-timeout"
        or "--write-timeout" or "--database-connections" or "--probe";

    private bool Set(string option, string value)
    {
        // A guard that fails drops through to default, and the false returned there becomes
        // Parse's "is not valid" error with the property untouched. A repeated option simply
        // overwrites, so the last one wins.
        switch (option)
        {
            case "--port" when Int(value, 0, 65535, out var port): Port = port; return true;
            case "--bind" when IPAddress.TryParse(value, out var address): Address = address; return true;
            // The empty check comes first because GetFullPath throws on an empty string. A
            // relative path is resolved against the current directory now, so a later change of
            // directory does not move it.
            case "--data-dir" when value.Length > 0: DataDir = Path.GetFullPath(value); return true;
            case "--database" when value.Length > 0: Database = value; return true;
            case "--scores" when value.Length > 0: ScoresPath = Path.GetFullPath(value); return true;
            case "--static-data" when value.Length > 0: StaticDataPath = Path.GetFullPath(value); return true;
            // The numeric limits from here on start at 1, so 0 is refused and cannot serve as
            // "unlimited".
            case "--max-connections" when Int(value, 1, 100_000, out var max): MaxConnections = max; return true;
            case "--max-per-address" when Int(value, 1, 100_000, out var perAddress): MaxPerAddress = perAddress; return true;
            case "--requests-per-second" when Int(value, 1, 100_000, out var rate): RequestsPerSecond = rate; return true;
            case "--idle-timeout" when Int(value, 1, 86400, out var idle): IdleTimeout = TimeSpan.FromSeconds(idle); return true;
            case "--write-timeout" when Int(value, 1, 3600, out var write): WriteTimeout = TimeSpan.FromSeconds(write); return true;
            case "--database-connections" when Int(value, 1, 1000, out var pool): DatabaseConnections = pool; return true;
            case "--probe" when value.Contains(':'): Probe = value; return true;
            default: return false;
        }
    }

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset; otherwise the folder would become a relative
        // "tarn-server".
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "tarn-server");
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+80", "-1", " 80" and "1,000" fail, and a number
    /// too big for an int fails as well instead of wrapping. Both bounds are inclusive: for --port,
    /// 65535 passes and 65536 does not.
    /// </summary>
    private static bool Int(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
