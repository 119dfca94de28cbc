using System.Globalization;
using System.Text;

namespace Tarn.GameServer;

/// <summary>
/// A player's name as shown (<see cref="Display"/>) and as compared (<see cref="Key"/>). Two names with the same key
/// are the same name: full-width letters, case, zero-width and bidi characters do not make a second "Alice".
/// </summary>
public sealed record PlayerName(string Display, string Key)
{
    public const int MaxLength = 24;

    /// <summary>
    /// The name in its shown form (NFKC, format and control characters removed, runs of white space as one space),
    /// or null when nothing is left, it is longer than <see cref="MaxLength"/>, or it holds characters no name may
    /// hold (unassigned, private use, lone surrogates).
    /// </summary>
    public static PlayerName Parse(string text)
    {
        if (text == null || text.Length > MaxLength * 4 || !IsWellFormed(text)) return null;
        var composed = IcuNormalizer.Nfkc(text);
        var shown = new StringBuilder(composed.Length);
        var space = false;
        foreach (var rune in composed.EnumerateRunes())
        {
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Format or UnicodeCategory.Control:
                    continue;
                case UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate:
                    return null;
            }
            if (Rune.IsWhiteSpace(rune))
            {
                space = shown.Length > 0;
                continue;
            }
            if (space) shown.Append(' ');
            space = false;
            shown.Append(rune.ToString());
        }
        if (shown.Length == 0 || shown.Length > MaxLength) return null;
        var display = shown.ToString();
        return new PlayerName(display, IcuNormalizer.NfkcCasefold(display));
    }

    // A JSON escape can carry a lone surrogate, which no text encoding would keep.
    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out _, out var used) != System.Buffers.OperationStatus.Done) return false;
            i += used;
        }
        return true;
    }
}
