/*
 * Takes the process from its command line to an exit code: 2 for bad options, 1 for a failed start
 * or probe, 0 for help, a healthy probe or an orderly stop. Help and probe return before a server
 * is built. Otherwise Ctrl+C and SIGTERM complete one shared task, which the main flow awaits once
 * the server has started.
 */
using System.Runtime.InteropServices;
using Tarn.GameServer;

var options = ServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Tarn.GameServer: {error}");
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
if (options.Probe != null)
{
    var (healthy, text) = await HealthProbe.AskAsync(options.Probe, TimeSpan.FromSeconds(5));
    Console.WriteLine(text);
    return healthy ? 0 : 1;
}

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    // Try, because a second signal finds the task already completed and SetResult would throw.
    stop.TrySetResult();
};
// A service manager's SIGTERM stops the server as Ctrl+C does: writes under way finish before it exits.
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.TrySetResult();
});

var log = new ServerLog(Console.WriteLine);
// Leaving this block awaits the server's disposal, so server.stopped is logged only after it.
await using (var server = new GameServer(options, Console.WriteLine))
{
    try
    {
        await server.StartAsync();
    }
    catch (StoreException e)
    {
        Console.Error.WriteLine($"Tarn.GameServer: {e.Message}");
        return 1;
    }
    catch (System.Net.Sockets.SocketException e)
    {
        Console.Error.WriteLine($"Tarn.GameServer: cannot listen on {options.Address}:{options.Port}: {e.Message}");
        return 1;
    }
    await stop.Task;
    log.Info("server.stopping");
}
log.Info("server.stopped");
return 0;
