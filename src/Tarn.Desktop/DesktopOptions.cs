using Tarn.Desktop.Autoplay;

namespace Tarn.Desktop;

/// <summary>Command-line options of the game executable.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; private set; }

    /// <summary>No pacing: frames run as fast as they can (for benchmarks).</summary>
    public bool Fast { get; private set; }

    /// <summary>Frames to run before quitting; 0 runs until the game quits.</summary>
    public int Frames { get; private set; }

    /// <summary>Print the log to stdout and keep it on after the game switches its logger off.</summary>
    public bool Log { get; private set; }

    public string DataPath { get; private set; }

    public string ContentPath { get; private set; }

    /// <summary>"on" or "off" from the command line, or null to keep the configured mode.</summary>
    public bool? UpdateMode { get; private set; }

    /// <summary>The published application record of an update server, or null.</summary>
    public string UpdateUrl { get; private set; }

    /// <summary>The game server as "host:port" from the command line, or null to keep the configured one.</summary>
    public string GameServer { get; private set; }

    /// <summary>A developer setting: scripts get the whole socket library, reaching loopback and <see cref="ScriptNetworkHosts"/>.</summary>
    public bool ScriptNetwork { get; private set; }

    /// <summary>Hosts besides loopback that scripts may reach with <see cref="ScriptNetwork"/>.</summary>
    public List<string> ScriptNetworkHosts { get; } = new();

    /// <summary>A scene index to show right after start-up instead of the launch flow (for looking at scenes), or -1.</summary>
    public int Scene { get; private set; } = -1;

    /// <summary>With a window: a PNG of the frame <see cref="ScreenshotFrame"/>.</summary>
    public string ScreenshotPath { get; private set; }

    /// <summary>The frame the screenshot is taken after; 0 means the last frame of <see cref="Frames"/>.</summary>
    public int ScreenshotFrame { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>--size was given: it wins over the window's remembered size.</summary>
    public bool SizeGiven { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A bot plays the camp's battles through simulated touches, then the game quits.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>How well the bot plays: "expert" (the default) or "novice".</summary>
    public string AutoplaySkill { get; private set; } = "expert";

    /// <summary>With the bot: the one battle of the camp's list (1 = the first) it plays, or 0 for the whole game.</summary>
    public int AutoplayBattle { get; private set; }

    /// <summary>With <see cref="AutoplayBattle"/>: how many times the bot plays it.</summary>
    public int AutoplayRuns { get; private set; } = 1;

    /// <summary>The seed of the bot's unsteady hand and reaction.</summary>
    public int AutoplaySeed { get; private set; } = 1;
    /// <summary>Take in the builds a watching content build copies into the content folder while the game runs.</summary>
    public bool Watch { get; private set; }

    public static string Usage => """
        usage: Tarn.Desktop [options]
          --headless          no window and no sound; frames still paced at the target frame rate
          --fast              no pacing (for benchmarks)
          --frames N          stop after N frames (default: run until the game quits)
          --content DIR       another StreamingAssets folder (default: the one beside the executable)
          --data-dir DIR      another persistent data folder (default: $XDG_DATA_HOME/Tarn or ~/.local/share/Tarn)
          --update-mode on|off  check the update server at start-up (default: as configured)
          --update-url URL    an update server: the folder of its published files, or its "appinfo.json"
          --game-server HOST:PORT  play online against this game server (default: as configured, none)
          --script-network    (development) scripts get the whole socket library, loopback only
          --script-network-host HOST  (development) also let scripts reach HOST; implies --script-network
          --log               keep the engine logger on and write it to stdout
          --screenshot FILE   save the window's picture as PNG (after --at-frame N, else at the last frame)
          --at-frame N        the frame the screenshot is taken after
          --size WxH          window size in pixels (default: as the window was last closed, else 540x960)
          --scene N           after start-up show scene N (0 Main, 1 Login, 2 Game, 3 Battle)
          --autoplay [expert|novice]  a bot plays the whole game (login, the camp's battles, results) with touches,
                              then quits; the novice reacts and aims as a new player does and takes no refills
          --battle N          with --autoplay: play only the camp's battle N (it must be open in the save)
          --runs N            with --battle: play it N times in a row (default 1)
          --seed N            with --autoplay: the seed of the bot's reaction and aim noise (default 1)
          --watch             take in new builds of the content folder while running (./tarn run --watch builds them)
          --help              this text
        """;

    /// <summary>Parses the arguments; returns null and an error text for bad ones.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count && error == null; i++)
        {
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--fast": o.Fast = true; break;
                case "--log": o.Log = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--autoplay":
                    o.Autoplay = true;
                    if (i + 1 < args.Count && BotSkill.Named(args[i + 1]) != null) o.AutoplaySkill = args[++i];
                    break;
                case "--battle": o.AutoplayBattle = Count(args, ref i, "--battle", ref error); break;
                case "--runs": o.AutoplayRuns = Count(args, ref i, "--runs", ref error); break;
                case "--seed": o.AutoplaySeed = Count(args, ref i, "--seed", ref error); break;
                case "--watch": o.Watch = true; break;
                case "--frames": o.Frames = Count(args, ref i, "--frames", ref error); break;
                case "--at-frame": o.ScreenshotFrame = Count(args, ref i, "--at-frame", ref error); break;
                case "--scene": o.Scene = Count(args, ref i, "--scene", ref error); break;
                case "--content": o.ContentPath = FullPath(args, ref i, "--content", ref error); break;
                case "--data-dir": o.DataPath = FullPath(args, ref i, "--data-dir", ref error); break;
                case "--screenshot": o.ScreenshotPath = FullPath(args, ref i, "--screenshot", ref error); break;
                case "--update-url": o.UpdateUrl = Value(args, ref i, "--update-url", ref error); break;
                case "--game-server": o.GameServer = Value(args, ref i, "--game-server", ref error); break;
                case "--script-network": o.ScriptNetwork = true; break;
                case "--script-network-host":
                    var host = Value(args, ref i, "--script-network-host", ref error);
                    if (host != null) o.ScriptNetworkHosts.Add(host);
                    o.ScriptNetwork = true;
                    break;
                case "--update-mode":
                    var mode = Value(args, ref i, "--update-mode", ref error);
                    if (mode is "on" or "off") o.UpdateMode = mode == "on";
                    else error ??= "--update-mode is on or off";
                    break;
                case "--size":
                    var size = Value(args, ref i, "--size", ref error)?.Split('x');
                    if (size is { Length: 2 } && int.TryParse(size[0], out var w) && int.TryParse(size[1], out var h) && w >= 64 && h >= 64)
                    {
                        o.Width = w;
                        o.Height = h;
                        o.SizeGiven = true;
                    }
                    else error ??= "--size is WIDTHxHEIGHT, for example 540x960";
                    break;
                default: error = $"unknown option '{args[i]}'"; break;
            }
        }
        error ??= o.Conflict();
        return error == null ? o : null;
    }

    /// <summary>Options that parse but could not do what they say, or null.</summary>
    private string Conflict()
    {
        if (!Autoplay && (AutoplayBattle > 0 || AutoplayRuns != 1)) return "--battle and --runs need --autoplay";
        if (AutoplayRuns == 0) return "--runs needs 1 or more";
        if (DataPath != null && File.Exists(DataPath)) return $"--data-dir {DataPath} is a file, not a folder";
        if (DataPath != null && DataFolderCheck.Problem(DataPath) is { } dataProblem) return dataProblem;
        if (ContentPath != null && !Directory.Exists(ContentPath) && !File.Exists(ContentPath))
            return $"--content {ContentPath} does not exist";
        if (ScreenshotPath == null) return ScreenshotFrame > 0 ? "--at-frame needs --screenshot" : null;
        if (Headless) return "--screenshot needs the window: leave out --headless";
        var folder = Path.GetDirectoryName(ScreenshotPath);
        if (!Directory.Exists(folder)) return $"--screenshot: the folder {folder} does not exist";
        if (Directory.Exists(ScreenshotPath)) return $"--screenshot {ScreenshotPath} is a folder; name a PNG file";
        if (Frames > 0 && ScreenshotFrame > Frames)
            return $"--at-frame {ScreenshotFrame} is past --frames {Frames}: the picture would never be taken";
        return null;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option, ref string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error ??= $"{option} needs a value";
            return null;
        }
        return args[++i];
    }

    private static string FullPath(IReadOnlyList<string> args, ref int i, string option, ref string error)
    {
        var value = Value(args, ref i, option, ref error);
        return value == null ? null : Path.GetFullPath(value);
    }

    private static int Count(IReadOnlyList<string> args, ref int i, string option, ref string error)
    {
        var value = Value(args, ref i, option, ref error);
        if (value != null && int.TryParse(value, out var n) && n >= 0) return n;
        error ??= $"{option} needs a number of 0 or more";
        return 0;
    }
}
