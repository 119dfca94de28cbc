using Tarn.Engine;

namespace Tarn.FrameBench;

/// <summary>
/// The bot's input with the bytes it allocates taken apart: the bot is the bench's player, not the game, so what
/// it allocates while it reads the screen is not the game's.
/// </summary>
internal sealed class MeteredInput : IInputProvider
{
    private readonly IInputProvider _inner;

    public MeteredInput(IInputProvider inner) => _inner = inner;

    /// <summary>Bytes the wrapped provider allocated in its last poll.</summary>
    public long LastPollBytes { get; private set; }

    void IInputProvider.Poll(InputFrame frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _inner.Poll(frame);
        LastPollBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
