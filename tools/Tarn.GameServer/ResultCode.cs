namespace Tarn.GameServer;

/// <summary>The "r" of an answer. The client treats 1 on the enter event as having entered the game.</summary>
public static class ResultCode
{
    public const int Ok = 1;
    /// <summary>A parameter is missing, of the wrong type or out of range.</summary>
    public const int BadRequest = 2;
    /// <summary>A battle result before the player entered the game on this connection.</summary>
    public const int NotInGame = 3;
    public const int UnknownEvent = 4;
}
