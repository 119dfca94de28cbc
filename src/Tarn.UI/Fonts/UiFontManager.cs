namespace Tarn.UI;

/// <summary>
/// The font table: fonts by name and by alias. A name the table lacks is asked of
/// <see cref="DynamicFontLoader"/> once; what it gives is kept under that name. The table is the running world's.
/// </summary>
public static class UiFontManager
{
    /// <summary>Loads a font the table does not hold, by name; null when there is none.</summary>
    public static Func<string, UiFont> DynamicFontLoader
    {
        get => UiContext.Current.DynamicFontLoader;
        set => UiContext.Current.DynamicFontLoader = value;
    }

    /// <summary>Adds <paramref name="font"/> under its own name and, when given, under <paramref name="alias"/>.</summary>
    public static void RegisterFont(UiFont font, string alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        var ui = UiContext.Current;
        ui.Fonts[font.Name] = font;
        ui.MissingFonts.Remove(font.Name);
        if (string.IsNullOrEmpty(alias)) return;
        ui.Fonts[alias] = font;
        ui.MissingFonts.Remove(alias);
    }

    /// <summary>Removes every name and alias under which <paramref name="font"/> is registered.</summary>
    public static void UnregisterFont(UiFont font)
    {
        if (font == null) return;
        var fonts = UiContext.Current.Fonts;
        foreach (var key in fonts.Where(p => p.Value == font).Select(p => p.Key).ToList()) fonts.Remove(key);
    }

    /// <summary>The font under <paramref name="name"/> (a name or an alias), loading it when the table lacks it; null when none.</summary>
    public static UiFont GetFont(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var ui = UiContext.Current;
        if (ui.Fonts.TryGetValue(name, out var font)) return font;
        if (ui.MissingFonts.Contains(name) || ui.DynamicFontLoader == null) return null;
        font = ui.DynamicFontLoader(name);
        if (font == null)
        {
            ui.MissingFonts.Add(name);
            return null;
        }
        ui.Fonts[name] = font;
        return font;
    }

    /// <summary>Empties the table; the loader stays.</summary>
    public static void Clear()
    {
        var ui = UiContext.Current;
        ui.Fonts.Clear();
        ui.MissingFonts.Clear();
    }
}
