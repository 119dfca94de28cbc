/*
 * Runs the game server as a console program until Ctrl+C or SIGTERM. Both signals only complete
 * one task, which the main flow awaits before it leaves and disposes the server. The exit code is
 * 2 for bad arguments, 1 when the port cannot be opened and otherwise 0.
 */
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

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, before the server's disposal could
    // close the sessions.
    e.Cancel = true;
    stop.TrySetResult();
};
// A service manager's SIGTERM closes the connections as Ctrl+C does.
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.TrySetResult();
});

await using var server = new GameServer(options, Console.WriteLine);
try
{
    server.Start();
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"Tarn.GameServer: cannot listen on {options.Address}:{options.Port}: {e.Message}");
    return 1;
}
await stop.Task;
Console.WriteLine("game server stopped");
return 0;
