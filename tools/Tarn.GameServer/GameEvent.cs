namespace Tarn.GameServer;

/// <summary>The "e" numbers the game sends. Numbers above 5 wait in the client until the game is entered.</summary>
public static class GameEvent
{
    /// <summary>p: player (the name). Answer p: player, boards (every battle's table).</summary>
    public const int EnterGame = 1;

    /// <summary>p: battle, score, stars. Answer p: battle, best, rank, scores (that battle's table).</summary>
    public const int BattleResult = 6;
}
