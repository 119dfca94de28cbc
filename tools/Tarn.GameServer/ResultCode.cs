namespace Tarn.GameServer;

/// <summary>The "r" of an answer. The client treats 1 on the enter event as having entered the game.</summary>
public static class ResultCode
{
    public const int Ok = 1;
    /// <summary>A parameter is missing, of the wrong type or out of range (a name no player may have, a malformed token).</summary>
    public const int BadRequest = 2;
    /// <summary>A battle result before the player entered the game on this connection.</summary>
    public const int NotInGame = 3;
    public const int UnknownEvent = 4;
    /// <summary>Another player's token holds this name (or one that compares equal to it).</summary>
    public const int NameTaken = 5;
    /// <summary>The token is not one this server issued; the client drops it and enters without one.</summary>
    public const int UnknownToken = 6;
    /// <summary>A result for a battle the game does not ship.</summary>
    public const int UnknownBattle = 7;
    /// <summary>A score above what the battle can yield.</summary>
    public const int ScoreTooHigh = 8;
    /// <summary>The connection sent more requests a second than it may; this one was not served.</summary>
    public const int TooManyRequests = 9;
    /// <summary>Sent once before the server closes a connection over the limit of its address (or of the server).</summary>
    public const int TooManyConnections = 10;
    /// <summary>The database did not answer; nothing was kept.</summary>
    public const int StoreUnavailable = 11;

    /// <summary>The reason a refusal gives in the log.</summary>
    public static string Reason(int r) => r switch
    {
        BadRequest => "bad request",
        NotInGame => "not in the game",
        UnknownEvent => "unknown event",
        NameTaken => "name taken",
        UnknownToken => "unknown token",
        UnknownBattle => "unknown battle",
        ScoreTooHigh => "score above what the battle yields",
        TooManyRequests => "too many requests",
        TooManyConnections => "too many connections",
        StoreUnavailable => "store unavailable",
        _ => "result " + r,
    };
}
