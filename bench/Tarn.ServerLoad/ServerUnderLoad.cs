using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tarn.ServerLoad;

/// <summary>One server process of a run: started on a free loopback port, its peak memory read from /proc, stopped with SIGTERM.</summary>
internal sealed class ServerUnderLoad : IDisposable
{
    private const string ListeningMark = "event=server.listening address=127.0.0.1:";

    private readonly Process _process;
    private readonly TaskCompletionSource<int> _port = new();
    private readonly List<string> _output = new();

    public ServerUnderLoad(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        _process.OutputDataReceived += (_, e) => Seen(e.Data);
        _process.ErrorDataReceived += (_, e) => Seen(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Seen(string line)
    {
        if (line == null) return;
        lock (_output)
        {
            // The warnings and the last lines are what a failed run needs to show; the connection lines are not kept.
            if (!line.Contains("event=connection.")) _output.Add(line);
        }
        var at = line.IndexOf(ListeningMark, StringComparison.Ordinal);
        if (at >= 0) _port.TrySetResult(int.Parse(line[(at + ListeningMark.Length)..].Split(' ')[0], CultureInfo.InvariantCulture));
    }

    /// <summary>The port, once the server listens.</summary>
    public int WaitUntilListening(TimeSpan timeout)
    {
        if (_port.Task.Wait(timeout)) return _port.Task.Result;
        throw new InvalidOperationException("the server did not start:\n" + string.Join("\n", _output));
    }

    /// <summary>The most resident memory the process has had, in MiB (VmHWM).</summary>
    public double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    public IReadOnlyList<string> Warnings()
    {
        lock (_output) return _output.Where(l => l.Contains("level=warn")).ToList();
    }

    /// <summary>SIGTERM, then the exit code (or -1 when it had to be killed after 30 s).</summary>
    public int Stop()
    {
        // A process already gone is what SIGTERM asks for: the wait below tells either way.
        _ = kill(_process.Id, 15);
        if (_process.WaitForExit(30_000)) return _process.ExitCode;
        _process.Kill();
        return -1;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
