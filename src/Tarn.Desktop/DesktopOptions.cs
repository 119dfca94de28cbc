namespace Tarn.Desktop;

/// <summary>Command-line options of the game executable.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before quitting; 0 runs until the game quits.</summary>
    public int Frames { get; private set; }

    /// <summary>Print the log to stdout and keep it on after the game switches its logger off.</summary>
    public bool Log { get; private set; }

    public string DataPath { get; private set; }

    public string ContentPath { get; private set; }

    /// <summary>With a window: a PNG of the last frame, written before closing.</summary>
    public string ScreenshotPath { get; private set; }

    /// <summary>Whether start-up checks the update server; null leaves it to gameconfig.json.</summary>
    public bool? UpdateMode { get; private set; }

    /// <summary>The update server (the folder of the published files); null leaves it to gameconfig.json.</summary>
    public string UpdateUrl { get; private set; }

    public static string Usage => """
        usage: Tarn.Desktop [options]
          --headless         run without a window
          --frames N         quit after N frames (default: run until the game quits)
          --log              print the log to stdout
          --data DIR         persistent data folder (default: $XDG_DATA_HOME/Tarn or ~/.local/share/Tarn)
          --content DIR      content folder (default: StreamingAssets beside the executable)
          --screenshot FILE  with a window: write the last frame to FILE (PNG); use with --frames
          --update-mode on|off  check the update server at start-up (default: gameconfig.json, else off)
          --update-url URL   update server: the folder that holds the published appinfo.json
        """;

    /// <summary>Parses the arguments; returns null and an error text for bad ones.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--log": o.Log = true; break;
                case "--frames":
                    if (!TryValue(args, ref i, out var n) || !int.TryParse(n, out var frames) || frames < 0)
                    {
                        error = "--frames needs a number of 0 or more";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--data":
                    if (!TryValue(args, ref i, out var data)) { error = "--data needs a folder"; return null; }
                    o.DataPath = Path.GetFullPath(data);
                    break;
                case "--content":
                    if (!TryValue(args, ref i, out var content)) { error = "--content needs a folder"; return null; }
                    o.ContentPath = Path.GetFullPath(content);
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var shot)) { error = "--screenshot needs a file"; return null; }
                    o.ScreenshotPath = Path.GetFullPath(shot);
                    break;
                case "--update-mode":
                    if (!TryValue(args, ref i, out var mode) || mode is not ("on" or "off")) { error = "--update-mode needs on or off"; return null; }
                    o.UpdateMode = mode == "on";
                    break;
                case "--update-url":
                    if (!TryValue(args, ref i, out var url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                    {
                        error = "--update-url needs an http or https URL";
                        return null;
                    }
                    o.UpdateUrl = url;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = i + 1 < args.Count ? args[i + 1] : null;
        if (value == null || value.StartsWith("--", StringComparison.Ordinal)) return false;
        i++;
        return true;
    }
}
