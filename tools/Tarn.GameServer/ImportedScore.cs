namespace Tarn.GameServer;

/// <summary>A best score from a file of saved tables.</summary>
public sealed record ImportedScore(int Battle, PlayerName Name, int Score, int Stars);
