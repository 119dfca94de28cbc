/*
 * Turns the command line into one options object that the benchmarks read, and finds the
 * repository folder that default paths start from. Parsing begins with the property defaults and
 * overwrites them argument by argument. It ends with either a filled object or null and an error
 * text, so a caller tests the result before using it. The setters are private, so the values stay
 * fixed from then on.
 */
namespace Tarn.FrameBench;

/// <summary>Command line of the whole-process benchmarks.</summary>
internal sealed class BenchOptions
{
    public string Mode { get; private set; } = "all";
    public int Frames { get; private set; } = 600;
    public int Warmup { get; private set; } = 120;
    public int Meshes { get; private set; } = 200;
    public int ParticleSystems { get; private set; } = 50;
    public int UiObjects { get; private set; } = 100;
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// The one option serves two modes: a PNG file for frames, a folder for aim. Parsing only makes
    /// the path absolute; null means no pictures were asked for.
    /// </summary>
    public string ScreenshotPath { get; private set; }
    public string FontDir { get; private set; }
    /// <summary>
    /// Null when not given; the benchmark then falls back to the Release build below the repository
    /// root, as the reload mode does.
    /// </summary>
    public string GamePath { get; private set; }
    public string ContentPath { get; private set; }
    public int Runs { get; private set; } = 5;
    public int Battle { get; private set; } = 1;
    public bool Help { get; private set; }

    /// <summary>
    /// The defaults in this text are written by hand, so a changed property initializer or minimum
    /// needs the same change here.
    /// </summary>
    public static string Usage => """
        usage: Tarn.FrameBench [frames|startup|all|battle|aim|aimfeel|reload] [options]
          frames    frame times of the stress scene in a window (no frame cap)
          startup   process start to the first drawn frame of the game executable
          all       both (default)
          battle    the bot plays a whole battle headless and unpaced: wall time, game time per wall second,
                    bytes allocated per frame
          aim       the bot plays a battle in a window: frame times while it aims with every target of a stage
                    alive, the world's step against drawing and presenting
          aimfeel   headless: a scripted drag in a battle, by the bare aim rule and by the player's default feel:
                    how long the crosshair takes to settle on the scenery after the drag stops, and how far past the
                    aimed point it comes to rest
          reload    --watch: from saving a script, a material, then a texture of the scene-script example to the
                    game's rebuilt scene (headless; --runs N saves each, default 5)
        battle, aim, aimfeel:
          --content DIR     the built StreamingAssets (default: the Release build of the repository)
          --screenshot DIR  aim: pictures of the scope at its second level, a hit, bullet time, a result and the walk
          --battle N        battle: the camp's battle N (default 1), opened for the bot as if won up to it
        frames:
          --frames N        frames measured (default 600), after --warmup N frames (default 120)
          --meshes N        lit meshes (default 200)
          --particles N     particle systems (default 50)
          --ui N            UI objects (default 100)
          --size WxH        window size (default 540x960)
          --screenshot FILE the last frame as PNG
          --fonts DIR       folder with DejaVuSans.ttf and DroidSansFallbackFull.ttf (default: the repository's content)
        startup:
          --game FILE       the game: Tarn.Desktop.dll on the JIT, or a native executable such as dist's tarn
                            (default: the Release build of the repository)
          --runs N          timed runs (default 5), after one untimed run
        """;

    /// <summary>
    /// Modes and options may come in any order, and a repeated one overwrites the earlier: "frames
    /// --runs 3 aim" gives mode aim with 3 runs. No arguments at all give the defaults.
    /// </summary>
    public static BenchOptions Parse(string[] args, out string error)
    {
        var o = new BenchOptions();
        error = null;
        // The error test ends the loop after the first bad argument, so its message is the one
        // reported.
        for (var i = 0; i < args.Length && error == null; i++)
        {
            var name = args[i];
            if (name is "frames" or "startup" or "all" or "battle" or "aim" or "aimfeel" or "reload")
            {
                o.Mode = name;
                continue;
            }
            if (name is "--help" or "-h")
            {
                o.Help = true;
                continue;
            }
            // Everything that reaches this point takes a value, and the increment consumes it. The
            // next argument is taken whatever it looks like: "--fonts aim" names a folder and
            // leaves the mode alone.
            var value = i + 1 < args.Length ? args[++i] : null;
            if (value == null) { error = $"{name} needs a value"; break; }
            switch (name)
            {
                // Frames, runs and the battle number start at 1; the warm-up and the scene's
                // object counts may be 0.
                case "--frames": o.Frames = Count(value, name, 1, ref error); break;
                case "--warmup": o.Warmup = Count(value, name, 0, ref error); break;
                case "--meshes": o.Meshes = Count(value, name, 0, ref error); break;
                case "--particles": o.ParticleSystems = Count(value, name, 0, ref error); break;
                case "--ui": o.UiObjects = Count(value, name, 0, ref error); break;
                case "--runs": o.Runs = Count(value, name, 1, ref error); break;
                case "--battle": o.Battle = Count(value, name, 1, ref error); break;
                case "--screenshot": o.ScreenshotPath = Path.GetFullPath(value); break;
                case "--fonts": o.FontDir = Path.GetFullPath(value); break;
                case "--game": o.GamePath = Path.GetFullPath(value); break;
                case "--content": o.ContentPath = Path.GetFullPath(value); break;
                case "--size":
                    var wh = value.Split('x');
                    // Both sides are set together or not at all. "800x600" splits into 800 and 600
                    // and passes; "800x32" fails on the minimum of 64, and "800X600" fails because
                    // the split wants a small x.
                    if (wh.Length == 2 && int.TryParse(wh[0], out var w) && int.TryParse(wh[1], out var h) && w >= 64 && h >= 64) (o.Width, o.Height) = (w, h);
                    else error = "--size is WIDTHxHEIGHT";
                    break;
                default: error = $"unknown option '{name}'"; break;
            }
        }
        return error == null ? o : null;
    }

    /// <summary>
    /// Text, a number below the minimum and one too large for an int all fail alike: "--frames 0"
    /// gives "--frames needs a whole number of 1 or more". The 0 returned then never reaches a
    /// benchmark, because a set error makes the parse return null. Success leaves the error as it
    /// was.
    /// </summary>
    private static int Count(string value, string name, int min, ref string error)
    {
        if (int.TryParse(value, out var n) && n >= min) return n;
        error = $"{name} needs a whole number of {min} or more";
        return 0;
    }

    /// <summary>The repository holding this build (the folder with Tarn.sln above the binary).</summary>
    public static string RepositoryRoot()
    {
        // Climbs from the binary's folder, and the nearest folder holding the solution wins. The
        // parent of a drive's root is null, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Tarn.sln) is not above " + AppContext.BaseDirectory + ": pass --fonts and --game.");
    }
}
