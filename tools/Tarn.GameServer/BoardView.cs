namespace Tarn.GameServer;

/// <summary>One battle's top rows, and the asking player's best and rank there (0 and 0 without a score).</summary>
public sealed record BoardView(int Battle, int Best, int Rank, IReadOnlyList<BoardRow> Top);
