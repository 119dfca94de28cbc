/*
 * Checks font lookup by name and alias, and the fallback to a loader delegate, which the
 * constructor sets to record each name it is asked for.
 */
using Tarn.Engine;

namespace Tarn.UI.Tests.Fonts;

public sealed class UiFontManagerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _asked = new();

    public UiFontManagerTests() => UiFontManager.DynamicFontLoader = name =>
    {
        _asked.Add(name);
        // Returning null stands for a missing font.
        return name.StartsWith("zhanyou", StringComparison.Ordinal) ? new UiFont(name, "native:" + name) : null;
    };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fonts_are_found_by_name_and_alias_and_missing_ones_are_loaded_once()
    {
        var thin = UiFontManager.GetFont("zhanyouxi_en");
        UiFontManager.RegisterFont(thin, "H LT 57");
        Assert.Same(thin, UiFontManager.GetFont("H LT 57"));
        Assert.Same(thin, UiFontManager.GetFont("zhanyouxi_en"));
        Assert.Null(UiFontManager.GetFont("Arial"));
        Assert.Null(UiFontManager.GetFont("Arial"));
        // The alias never reached the loader, and Arial was asked for once, so a failed lookup is
        // remembered too.
        Assert.Equal(new[] { "zhanyouxi_en", "Arial" }, _asked);
    }

    [Fact]
    public void Clearing_forgets_names_and_aliases()
    {
        UiFontManager.RegisterFont(new UiFont("a", null), "H LT 57 c");
        UiFontManager.Clear();
        Assert.Null(UiFontManager.GetFont("H LT 57 c"));
        // Seeing the alias here proves that Clear removed it, since a registered name would not
        // reach the loader.
        Assert.Contains("H LT 57 c", _asked);
    }

    [Fact]
    public void A_text_field_without_a_font_uses_the_default_font()
    {
        UiConfig.DefaultFont = "zhanyouxi_";
        Assert.Equal("zhanyouxi_", new UiTextField().EffectiveFont);
        Assert.Equal("H LT 57", new UiTextField { Font = "H LT 57" }.EffectiveFont);
    }
}
