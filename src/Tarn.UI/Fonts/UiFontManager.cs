using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// The font table: fonts by name and by alias. A name the table lacks is asked of
/// <see cref="DynamicFontLoader"/> once; what it gives is kept under that name.
/// </summary>
public static class UiFontManager
{
    private static readonly Dictionary<string, UiFont> s_fonts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);

    static UiFontManager()
    {
        EngineWorld.Disposed += Reset;
    }

    /// <summary>Loads a font the table does not hold, by name; null when there is none.</summary>
    public static Func<string, UiFont> DynamicFontLoader { get; set; }

    /// <summary>Adds <paramref name="font"/> under its own name and, when given, under <paramref name="alias"/>.</summary>
    public static void RegisterFont(UiFont font, string alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        s_fonts[font.Name] = font;
        s_missing.Remove(font.Name);
        if (string.IsNullOrEmpty(alias)) return;
        s_fonts[alias] = font;
        s_missing.Remove(alias);
    }

    /// <summary>Removes every name and alias under which <paramref name="font"/> is registered.</summary>
    public static void UnregisterFont(UiFont font)
    {
        if (font == null) return;
        foreach (var key in s_fonts.Where(p => p.Value == font).Select(p => p.Key).ToList()) s_fonts.Remove(key);
    }

    /// <summary>The font under <paramref name="name"/> (a name or an alias), loading it when the table lacks it; null when none.</summary>
    public static UiFont GetFont(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_fonts.TryGetValue(name, out var font)) return font;
        if (s_missing.Contains(name) || DynamicFontLoader == null) return null;
        font = DynamicFontLoader(name);
        if (font == null)
        {
            s_missing.Add(name);
            return null;
        }
        s_fonts[name] = font;
        return font;
    }

    /// <summary>Empties the table; the loader stays.</summary>
    public static void Clear()
    {
        s_fonts.Clear();
        s_missing.Clear();
    }

    private static void Reset()
    {
        Clear();
        DynamicFontLoader = null;
    }
}
