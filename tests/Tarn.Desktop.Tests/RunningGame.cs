using System.Diagnostics;
using System.Text;

namespace Tarn.Desktop.Tests;

/// <summary>A started game process: its output so far, waits for a line or for the end; killed on dispose if still running.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    internal RunningGame(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Stdout
    {
        get
        {
            lock (_stdout) return _stdout.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Sends the game the signal Ctrl+C sends.</summary>
    public void Interrupt() => Signal(SigInt);

    /// <summary>Sends the game a signal by its number (2 interrupt, 15 termination, 1 hang-up).</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    private const int SigInt = 2;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Waits until the game printed a line containing <paramref name="text"/>; fails if it ends or the wait runs out first.</summary>
    public void WaitForLine(string text, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (!Stdout.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(_process.HasExited, $"the game ended before printing \"{text}\": {Stderr}");
            Assert.True(clock.Elapsed < wait, $"the game did not print \"{text}\"");
            Thread.Sleep(50);
        }
    }

    /// <summary>True when the game ended within <paramref name="wait"/>, its output read to the end.</summary>
    public bool WaitForExit(TimeSpan wait)
    {
        if (!_process.WaitForExit(wait)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }

    private static void Append(StringBuilder into, string line)
    {
        if (line == null) return;
        lock (into) into.Append(line).Append('\n');
    }
}
