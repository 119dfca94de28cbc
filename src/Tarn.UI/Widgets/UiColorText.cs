using System.Globalization;
using System.Numerics;

namespace Tarn.UI;

/// <summary>Colours written as "#rrggbb" or "#rrggbbaa".</summary>
internal static class UiColorText
{
    public static bool TryParse(string text, out Vector4 color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xff;
        color = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    /// <summary>The colour of <paramref name="text"/>, or <paramref name="fallback"/> when there is none (texts are checked when packages load).</summary>
    public static Vector4 Parse(string text, Vector4 fallback) => TryParse(text, out var c) ? c : fallback;
}
