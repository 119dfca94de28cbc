/*
 * Turns the command line into checked settings for a win rate measurement. Parse starts from the
 * defaults and reads one option at a time, its local Next taking the value that follows, and stops
 * at the first error. Options come back only when no error was found and the game file exists;
 * otherwise the result is null and the error says why.
 */
namespace Tarn.WinRate;

/// <summary>What to measure: which battles, how many runs each, how many game processes at once, which game.</summary>
internal sealed class WinRateOptions
{
    public int FirstBattle { get; private set; } = 1;

    public int LastBattle { get; private set; } = 12;

    /// <summary>
    /// Split into chunks, the default 200 runs at 25 per process make eight processes for each
    /// battle.
    /// </summary>
    public int Runs { get; private set; } = 200;

    /// <summary>Runs one game process plays in a row.</summary>
    public int Chunk { get; private set; } = 25;

    /// <summary>
    /// Integer division: 8 cores give 2 processes, and the lower bound keeps 1 on a machine with
    /// fewer than 3.
    /// </summary>
    public int Jobs { get; private set; } = Math.Max(1, Environment.ProcessorCount / 3);

    public string Skill { get; private set; } = "novice";

    /// <summary>Seconds one game process may take before it is stopped and its runs count as lost.</summary>
    public int TimeoutSeconds { get; private set; } = 600;

    /// <summary>
    /// Filled in by Parse before the arguments are read, so --game only has to replace it.
    /// </summary>
    public string GamePath { get; private set; }

    public bool Help { get; private set; }

    public const string Usage = """
        usage: Tarn.WinRate [options]
          --battles A-B     the camp's battles to play (default 1-12)
          --runs N          runs per battle (default 200)
          --chunk N         runs one game process plays in a row (default 25)
          --jobs N          game processes at once (default a third of the cores)
          --skill NAME      the bot's skill: novice (default) or expert
          --timeout S       seconds a game process may take (default 600)
          --game FILE       the game's Tarn.Desktop.dll (default: the Release build of this checkout)
        """;

    public static WinRateOptions Parse(string[] args, out string error)
    {
        var o = new WinRateOptions { GamePath = DefaultGame() };
        error = null;
        for (var i = 0; i < args.Length && error == null; i++)
        {
            // Moves the loop's own index onto the value, so the next round starts at the following
            // option. At the end of the list it stays put and returns null.
            string Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--help" or "-h": o.Help = true; break;
                case "--battles":
                    var range = Next()?.Split('-');
                    // "3-7" gives two parts and "5" one. "7-3" fails the order check, "-3" has an
                    // empty first part, and "1-2-3" has three parts; these end in the error, as
                    // does a missing value.
                    if (range is { Length: 2 } && int.TryParse(range[0], out var a) && int.TryParse(range[1], out var b) && a >= 1 && b >= a)
                        (o.FirstBattle, o.LastBattle) = (a, b);
                    else if (range is { Length: 1 } && int.TryParse(range[0], out var one) && one >= 1)
                        (o.FirstBattle, o.LastBattle) = (one, one);
                    else error = "--battles is A-B or N, from 1";
                    break;
                case "--runs": o.Runs = Count(Next(), "--runs", ref error); break;
                case "--chunk": o.Chunk = Count(Next(), "--chunk", ref error); break;
                case "--jobs": o.Jobs = Count(Next(), "--jobs", ref error); break;
                case "--timeout": o.TimeoutSeconds = Count(Next(), "--timeout", ref error); break;
                case "--skill":
                    o.Skill = Next();
                    // A missing value is null, which fails this pattern too and gets the same
                    // message.
                    if (o.Skill is not ("novice" or "expert")) error = "--skill is novice or expert";
                    break;
                // Resolves a relative path against the current directory.
                case "--game": o.GamePath = Path.GetFullPath(Next() ?? ""); break;
                default: error = $"unknown option '{args[i]}'"; break;
            }
        }
        // Checked after the loop, so it covers both the default and a given path and does not hide
        // an earlier error.
        if (error == null && !File.Exists(o.GamePath)) error = $"no game at {o.GamePath}: build it first (./tarn prepare) or pass --game";
        return error == null ? o : null;
    }

    /// <summary>
    /// Reads a count of at least 1. TryParse refuses null, so a missing value is reported like a
    /// bad one. The 1 returned on failure only satisfies the assignment: with the error set, Parse
    /// discards the options.
    /// </summary>
    private static int Count(string value, string option, ref string error)
    {
        if (int.TryParse(value, out var n) && n >= 1) return n;
        error ??= $"{option} needs a number of 1 or more";
        return 1;
    }

    private static string DefaultGame()
    {
        // Climbs from the program's folder to the one that holds the solution. Without one the
        // path starts at the current directory, and Parse's file check reports it if nothing is
        // there.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "src", "Tarn.Desktop", "bin", "Release", "net10.0", "Tarn.Desktop.dll");
    }
}
