namespace Tarn.UI;

/// <summary>
/// The font table: fonts by name and by alias. A name the table lacks is asked of
/// <see cref="DynamicFontLoader"/> once; what it gives is kept under that name. The table is the running world's.
/// </summary>
public static class UiFontManager
{
    private sealed class Table
    {
        public readonly Dictionary<string, UiFont> Fonts = new(StringComparer.Ordinal);
        public readonly HashSet<string> Missing = new(StringComparer.Ordinal);
        public Func<string, UiFont> DynamicFontLoader;
    }

    private static Table Current => UiContext.Current.Get<Table>();

    /// <summary>Loads a font the table does not hold, by name; null when there is none.</summary>
    public static Func<string, UiFont> DynamicFontLoader
    {
        get => Current.DynamicFontLoader;
        set => Current.DynamicFontLoader = value;
    }

    /// <summary>Adds <paramref name="font"/> under its own name and, when given, under <paramref name="alias"/>.</summary>
    public static void RegisterFont(UiFont font, string alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        var table = Current;
        table.Fonts[font.Name] = font;
        table.Missing.Remove(font.Name);
        if (string.IsNullOrEmpty(alias)) return;
        table.Fonts[alias] = font;
        table.Missing.Remove(alias);
    }

    /// <summary>Removes every name and alias under which <paramref name="font"/> is registered.</summary>
    public static void UnregisterFont(UiFont font)
    {
        if (font == null) return;
        var fonts = Current.Fonts;
        foreach (var key in fonts.Where(p => p.Value == font).Select(p => p.Key).ToList()) fonts.Remove(key);
    }

    /// <summary>The font under <paramref name="name"/> (a name or an alias), loading it when the table lacks it; null when none.</summary>
    public static UiFont GetFont(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var table = Current;
        if (table.Fonts.TryGetValue(name, out var font)) return font;
        if (table.Missing.Contains(name) || table.DynamicFontLoader == null) return null;
        font = table.DynamicFontLoader(name);
        if (font == null)
        {
            table.Missing.Add(name);
            return null;
        }
        table.Fonts[name] = font;
        return font;
    }

    /// <summary>Empties the table; the loader stays.</summary>
    public static void Clear()
    {
        var table = Current;
        table.Fonts.Clear();
        table.Missing.Clear();
    }
}
