namespace Tarn.GameServer;

/// <summary>A frame that breaks the wire format; the connection it came on cannot be trusted any more.</summary>
public sealed class FrameException : Exception
{
    public FrameException(string message) : base(message)
    {
    }
}
