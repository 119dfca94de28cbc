namespace Tarn.GameServer;

/// <summary>One player's best result in one battle; <see cref="Order"/> breaks ties, earlier first.</summary>
public sealed record ScoreEntry(string Player, int Score, int Stars, long Order);
