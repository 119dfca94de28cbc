using System.Diagnostics;

namespace Tarn.Bench;

/// <summary>
/// Starts a build of the game headless and unpaced on given content and returns it, still running, once it logged
/// "LaunchOk", which the shipped Main.lua logs when the start-up flow calls it. A build is a .dll (run with dotnet)
/// or a native executable.
/// </summary>
internal static class LaunchToMarker
{
    public const string Marker = "LaunchOk";

    public static Process Start(string game, string content, string dataDir)
    {
        var native = !game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(native ? game : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!native) psi.ArgumentList.Add(game);
        foreach (var arg in new[] { "--headless", "--fast", "--content", content, "--data-dir", dataDir, "--log" }) psi.ArgumentList.Add(arg);
        var process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string line;
        while ((line = process.StandardOutput.ReadLine()) != null)
            if (line == Marker) return process;
        process.WaitForExit();
        var exit = process.ExitCode;
        process.Dispose();
        throw new InvalidOperationException($"{game} ended (exit {exit}) without logging {Marker}");
    }

    /// <summary>Ending the game is not its start-up: it is stopped after the measured part.</summary>
    public static void Stop(Process game)
    {
        if (game == null) return;
        if (!game.HasExited) game.Kill();
        game.WaitForExit();
        game.Dispose();
    }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the benchmarks from inside the repository");
    }
}
