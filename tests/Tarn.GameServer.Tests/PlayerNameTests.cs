/*
 * Checks PlayerName.Parse, which turns raw text into a display form and a comparison key, or
 * returns null when the text cannot be a name. Accepted rows pin both forms: compatibility
 * characters are normalised, invisible and control characters dropped, runs of spaces joined, and
 * the key folded for case as well.
 */
namespace Tarn.GameServer.Tests;

public sealed class PlayerNameTests
{
    [Theory]
    [InlineData("Alice", "Alice", "alice")]
    [InlineData("  Alice  ", "Alice", "alice")]
    [InlineData("ＡＬＩＣＥ", "ALICE", "alice")]
    [InlineData("\uFEFFAlice", "Alice", "alice")]
    [InlineData("\u202EAlice\u202C", "Alice", "alice")]
    [InlineData("A\u200Bli\u200Dce", "Alice", "alice")]
    [InlineData("A\u0007lice", "Alice", "alice")]
    [InlineData("Al\u00ADice", "Alice", "alice")]
    [InlineData("Mr.\u00A0\u00A0Big   Shot", "Mr. Big Shot", "mr. big shot")]
    [InlineData("ﬁre", "fire", "fire")]
    [InlineData("Straße", "Straße", "strasse")]
    [InlineData("STRASSE", "STRASSE", "strasse")]
    [InlineData("ΟΔΥΣΣΕΥΣ", "ΟΔΥΣΣΕΥΣ", "οδυσσευσ")]
    [InlineData("Café", "Café", "café")]
    [InlineData("狙击手", "狙击手", "狙击手")]
    [InlineData("ｶﾀｶﾅ", "カタカナ", "カタカナ")]
    public void A_name_is_shown_composed_and_compared_folded(string text, string display, string key)
    {
        var name = PlayerName.Parse(text);
        Assert.NotNull(name);
        // "Straße" keeps its ß on display, yet its key is "strasse", the key "STRASSE" also gets,
        // so the two spellings count as one name.
        Assert.Equal((display, key), (name.Display, name.Key));
    }

    [Fact]
    public void Composed_and_decomposed_accents_are_one_name()
    {
        Assert.Equal(PlayerName.Parse("Cafe\u0301")!.Key, PlayerName.Parse("Café")!.Key);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\u200B\uFEFF\u202E")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    [InlineData("private\ue000use")]
    [InlineData("unassigned\U000E0FFF")]
    public void A_name_that_is_empty_too_long_or_not_text_is_no_name(string text)
    {
        // The row of invisible characters is empty only once they are stripped, so emptiness has
        // to be judged on the cleaned text. The alphabet row has 25 letters.
        Assert.Null(PlayerName.Parse(text));
    }

    [Fact]
    public void A_lone_surrogate_is_no_name()
    {
        // Made here: the test runner's own serialisation of theory data would replace them.
        Assert.Null(PlayerName.Parse("a" + (char)0xD800 + "b"));
        Assert.Null(PlayerName.Parse(((char)0xDC00).ToString()));
    }
}
