using System.Diagnostics;

namespace Tarn.Desktop.Tests;

/// <summary>Runs the real game executable and collects what it printed.</summary>
public static class GameProcess
{
    public static (int exitCode, string stdout, string stderr) Run(IEnumerable<string> args, string display = null, IReadOnlyDictionary<string, string> environment = null)
    {
        var psi = StartInfo(args, display);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var process = Process.Start(psi)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not stop");
        return (process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running, its output read as it comes.</summary>
    public static RunningGame Start(IEnumerable<string> args, string display = null) => new(Process.Start(StartInfo(args, display))!);

    /// <summary>
    /// Climbs from the test binaries' folder to the first one that holds Tarn.sln.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Tarn.sln) is not above " + AppContext.BaseDirectory);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string display)
    {
        // Ctrl+C at its default, as in a terminal: a runner that ignores it (started in the background) would pass
        // the ignoring on, and the game would never hear it.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(typeof(DesktopOptions).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        return psi;
    }
}
