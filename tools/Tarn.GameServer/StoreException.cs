namespace Tarn.GameServer;

/// <summary>The database could not do what was asked (unreachable, locked, damaged); the request is answered as such.</summary>
public sealed class StoreException : Exception
{
    public StoreException(string message, Exception inner = null) : base(message, inner)
    {
    }
}
