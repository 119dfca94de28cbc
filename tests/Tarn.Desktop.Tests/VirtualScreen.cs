using System.Diagnostics;

namespace Tarn.Desktop.Tests;

/// <summary>An Xvfb display of its own for one test, and xdotool to act on its windows.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _xvfb;

    private VirtualScreen(Process xvfb, string display)
    {
        _xvfb = xvfb;
        Display = display;
    }

    /// <summary>The DISPLAY value, for example ":93".</summary>
    public string Display { get; }

    public static bool HasXdotool => OnPath("xdotool");

    /// <summary>A started screen, or null when Xvfb is missing or does not come up.</summary>
    public static VirtualScreen Start()
    {
        Process xvfb;
        try
        {
            // Xvfb picks a free display itself and prints its number: stale sockets and locks of killed servers
            // (which a scan by file name would take for busy displays) do not stop it.
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result?.Trim(), out var n))
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
            return null;
        }
        return new VirtualScreen(xvfb, $":{n}");
    }

    /// <summary>Runs xdotool on this screen and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var process = Process.Start(psi)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {stderr.Result}");
        return stdout;
    }

    public void Dispose()
    {
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
