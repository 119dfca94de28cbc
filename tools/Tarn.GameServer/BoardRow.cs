namespace Tarn.GameServer;

/// <summary>One row of a battle's board.</summary>
public sealed record BoardRow(string Player, int Score, int Stars);
