using System.Buffers;
using System.Text;

namespace Tarn.GameServer;

/// <summary>What a player name and a battle result may be; requests and the saved file are held to the same rules.</summary>
public static class ResultRules
{
    public const int MaxPlayerLength = 24;
    public const int MinBattle = 1;
    public const int MaxBattle = 9999;
    public const int MaxScore = 100_000_000;
    public const int MaxStars = 3;

    /// <summary>The trimmed name, or null when it is empty, too long or holds control characters.</summary>
    public static string Player(string name)
    {
        name = name?.Trim();
        int used;
        if (string.IsNullOrEmpty(name) || name.Length > MaxPlayerLength) return null;
        for (var i = 0; i < name.Length; i += used)
        {
            // A lone surrogate (a JSON escape can carry one) would not survive being written back as UTF-8.
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out used) != OperationStatus.Done || Rune.IsControl(rune)) return null;
        }
        return name;
    }

    public static bool IsResult(int battle, int score, int stars) =>
        battle is >= MinBattle and <= MaxBattle && score is >= 0 and <= MaxScore && stars is >= 0 and <= MaxStars;
}
