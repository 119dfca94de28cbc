namespace Tarn.Engine.Raylib;

/// <summary>
/// A font as the backend draws it: a primary TrueType face and a fallback face for the scripts the
/// primary lacks (CJK ideographs, kana, hangul, full-width forms).
/// </summary>
public sealed class FontFaces
{
    public FontFaces(string name, byte[] primary, byte[] fallback)
    {
        Name = name;
        Primary = primary ?? throw new ArgumentNullException(nameof(primary));
        Fallback = fallback;
    }

    public string Name { get; }

    public byte[] Primary { get; }

    public byte[] Fallback { get; }

    /// <summary>Whether a code point is drawn from the fallback face.</summary>
    public bool UsesFallback(int codepoint) => Fallback != null && IsCjk(codepoint);

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF   // radicals, punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF  // hangul
            or >= 0xF900 and <= 0xFAFF  // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF  // full-width forms
            or >= 0x20000 and <= 0x2FA1F;
}
