namespace Tarn.GameServer;

/// <summary>The "e" numbers the game sends. Numbers above 5 wait in the client until the game is entered.</summary>
public static class GameEvent
{
    /// <summary>p: player (the name), token (when the client has one). Answer p: player, token (when new), boards.</summary>
    public const int EnterGame = 1;

    /// <summary>No p. Answer p: status, store, connections; r = 11 when the database does not answer.</summary>
    public const int Health = 2;

    /// <summary>p: battle, score, stars. Answer p: battle, best, rank, scores (that battle's top rows).</summary>
    public const int BattleResult = 6;
}
