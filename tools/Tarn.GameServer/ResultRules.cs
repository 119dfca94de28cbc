namespace Tarn.GameServer;

/// <summary>What a battle result may be; requests, imported files and rows read back from the database are held to the same rules.</summary>
public static class ResultRules
{
    public const int MaxScore = 100_000_000;
    public const int MaxStars = 3;

    public static bool IsScore(long score) => score is >= 0 and <= MaxScore;

    public static bool IsStars(long stars) => stars is >= 0 and <= MaxStars;
}
