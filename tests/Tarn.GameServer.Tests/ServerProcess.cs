using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Tarn.GameServer.Tests;

/// <summary>The server as its own process (the build beside the tests), on a free loopback port.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process) => _process = process;

    public ConcurrentQueue<string> Lines { get; } = new();

    public int Port { get; private set; }

    /// <summary>Starts the server with these options (and --port 0) and waits until it listens.</summary>
    public static ServerProcess Start(params string[] args)
    {
        var server = new ServerProcess(Process.Start(Command(args.Concat(new[] { "--port", "0" })))!);
        var listening = new TaskCompletionSource<int>();
        server._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            server.Lines.Enqueue(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        server._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) server.Lines.Enqueue("stderr: " + e.Data);
        };
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            server.Dispose();
            throw new Xunit.Sdk.XunitException("the server did not start: " + string.Join("\n", server.Lines));
        }
        server.Port = listening.Task.Result;
        return server;
    }

    /// <summary>Runs the server's executable to its end (a probe, the help): its exit code and all it printed.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        using var process = Process.Start(Command(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "the server's executable did not end");
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static ProcessStartInfo Command(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarn.GameServer.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Sends SIGTERM, as a service manager does, and waits for the exit code.</summary>
    public int Terminate()
    {
        Assert.Equal(0, kill(_process.Id, 15));
        Assert.True(_process.WaitForExit(30_000), "the server did not stop on SIGTERM");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int kill(int pid, int signal);

    [GeneratedRegex(@"event=server\.listening address=127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();
}
