using System.Runtime.InteropServices;

namespace Tarn.Desktop;

/// <summary>The signals that ask the game to quit (Ctrl+C, termination, hang-up): each ends the loop, so the quit runs as from the menu.</summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    private QuitSignals(CancellationTokenSource cancel) =>
        _registrations = [Quit(PosixSignal.SIGINT, cancel), Quit(PosixSignal.SIGTERM, cancel), Quit(PosixSignal.SIGHUP, cancel)];

    public static QuitSignals Register(CancellationTokenSource cancel) => new(cancel);

    private static PosixSignalRegistration Quit(PosixSignal signal, CancellationTokenSource cancel) =>
        PosixSignalRegistration.Create(signal, e =>
        {
            // The runtime's own ending would skip the game's quit.
            e.Cancel = true;
            cancel.Cancel();
        });

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
