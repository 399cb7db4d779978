/*
 * Checks which characters FontCache.Glyphs asks a font to load. It takes the set loaded so far, or
 * null for none, and a text, and returns a larger sorted set, or null when the loaded one will do.
 * The tests follow a first load, later growth, and a set that starts from the space instead of all
 * printable ASCII.
 */
using Vantor.Desktop.Rendering;

namespace Vantor.Tests.Desktop.Rendering;

public sealed class FontGlyphTests
{
    /// <summary>
    /// Codes 32 to 126, from the space to the tilde.
    /// </summary>
    private static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();

    [Theory]
    [InlineData("Level 12/100", "")]
    [InlineData("Café – déjà vu", "àé–")]
    [InlineData("snow ☃ and 🐶", "")]
    [InlineData("", "")]
    public void A_first_load_holds_printable_ascii_and_the_texts_supported_characters(string text, string added)
    {
        var glyphs = FontCache.Glyphs(null, text, FontCache.Supported);
        // Each added character counts once, though é occurs twice in the text, and the result is
        // in code order. The snowman and the dog are not supported and leave no trace.
        var expected = Ascii.Concat(added.EnumerateRunes().Select(r => r.Value)).Order().ToArray();
        Assert.Equal(expected, glyphs);
    }

    [Fact]
    public void A_loaded_set_serves_until_a_text_brings_a_new_character_and_then_grows_by_it()
    {
        var first = FontCache.Glyphs(null, "Résumé", FontCache.Supported)!;
        // é is already loaded and the snowman is not supported, so neither may cause a reload.
        Assert.Null(FontCache.Glyphs(first, "résumé, RESUME and ☃", FontCache.Supported));

        var grown = FontCache.Glyphs(first, "Öl", FontCache.Supported)!;
        // The l of Öl is in ASCII already, so the set grows by Ö alone.
        Assert.Equal(first.Length + 1, grown.Length);
        Assert.Contains((int)'Ö', grown);
        Assert.Subset(grown.ToHashSet(), first.ToHashSet());
        Assert.True(grown.SequenceEqual(grown.Order()), "the set is not sorted");
    }

    [Fact]
    public void A_set_that_starts_from_the_space_holds_just_what_is_drawn()
    {
        int[] space = [32];
        var title = FontCache.Glyphs(null, "VANTOR", FontCache.Supported, space)!;
        Assert.Equal(" ANORTV".Select(c => (int)c), title);
        Assert.Null(FontCache.Glyphs(title, "TAROT", FontCache.Supported, space));
        // Only the 1 is new here, and its code sorts it between the space and the A.
        Assert.Equal(" 1ANORTV".Select(c => (int)c), FontCache.Glyphs(title, "NOVA 1", FontCache.Supported, space));

        // Nothing it can draw still leaves a glyph: a font of none would read as a missing file.
        Assert.Equal(space, FontCache.Glyphs(null, "☃", FontCache.Supported, space));
    }
}
