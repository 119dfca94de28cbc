/*
 * Turns the command line into checked settings for a load run. Parse walks the arguments in pairs
 * of name and value; each switch arm checks its value and stores it through a callback, and the
 * first problem ends the walk. The caller gets either the options with a null error, or null with
 * a message to print beside the usage text. Settings not named keep their defaults.
 */
using System.Globalization;

namespace Tarn.ServerLoad;

/// <summary>The load tool's command line.</summary>
internal sealed class LoadOptions
{
    public const string Usage = """
        usage: Tarn.ServerLoad [--players N] [--seconds S] [--ramp S] [--think MS] [--servers 1|2] [--database CONNECTION]
                               [--server-arg ARG]...
          --players N         simulated players, 8 to each source address of 127.0.0.0/8 (default 100, at most 20000)
          --seconds S         how long results are measured once every player is in (default 10, at most 120)
          --ramp S            the time over which the players connect and enter (default 5)
          --think MS          a player's pause between two results, ±50 % (default 1000; 0: as fast as answers come)
          --servers N         server processes started for the run, the players spread over them (default 1, at most 4)
          --database CONN     PostgreSQL for the servers (a schema of the run's own, dropped after); default a new scores.db
          --server-arg ARG    one more option for the servers (repeat it: --server-arg --requests-per-second --server-arg 1000)
        """;

    public int Players { get; private set; } = 100;
    public TimeSpan Measure { get; private set; } = TimeSpan.FromSeconds(10);
    public TimeSpan Ramp { get; private set; } = TimeSpan.FromSeconds(5);
    public TimeSpan Think { get; private set; } = TimeSpan.FromSeconds(1);
    public int Servers { get; private set; } = 1;
    public string Database { get; private set; }
    /// <summary>
    /// Repeats of this option add up in the order given, while a repeat of another option replaces
    /// the earlier value.
    /// </summary>
    public List<string> ServerArgs { get; } = new();

    public static LoadOptions Parse(string[] args, out string error)
    {
        var o = new LoadOptions();
        error = null;
        for (var i = 0; i < args.Length && error == null; i += 2)
        {
            // A name at the end of the list has no partner. For a help request the error is empty
            // rather than null, so Parse still returns null and the caller prints the usage
            // without a complaint.
            if (i + 1 >= args.Length)
            {
                error = args[i] is "--help" or "-h" ? "" : $"{args[i]} needs a value";
                break;
            }
            var value = args[i + 1];
            // Three outcomes: true when the value was stored, false for a known option with a bad
            // value, null for an unknown name. The cast on the last arm makes the whole switch
            // nullable.
            var ok = args[i] switch
            {
                "--players" => Int(value, 1, 20000, n => o.Players = n),
                "--seconds" => Int(value, 1, 120, n => o.Measure = TimeSpan.FromSeconds(n)),
                "--ramp" => Int(value, 0, 60, n => o.Ramp = TimeSpan.FromSeconds(n)),
                "--think" => Int(value, 0, 60000, n => o.Think = TimeSpan.FromMilliseconds(n)),
                "--servers" => Int(value, 1, 4, n => o.Servers = n),
                "--database" => Set(() => o.Database = value),
                "--server-arg" => Set(() => o.ServerArgs.Add(value)),
                _ => (bool?)null,
            };
            if (ok == null) error = $"unknown option '{args[i]}'";
            else if (ok == false) error = $"{args[i]}: '{value}' is not valid";
        }
        return error == null ? o : null;
    }

    /// <summary>
    /// Wraps an unchecked assignment so that it can stand as a switch arm and report success like
    /// Int.
    /// </summary>
    private static bool Set(Action set)
    {
        set();
        return true;
    }

    private static bool Int(string text, int min, int max, Action<int> set)
    {
        // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail to parse. The callback
        // runs only once the range holds, which leaves the default untouched on failure.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max) return false;
        set(n);
        return true;
    }
}
