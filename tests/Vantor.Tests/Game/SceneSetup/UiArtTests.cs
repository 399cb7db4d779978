/*
 * Checks the game's picture handles against the region list stored beside the sheets, and the
 * theme tables against each other. Regions is loaded once for the class and serves as the expected
 * side. The handles come from UiArt, by icon name and by theme index.
 */
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.SceneSetup;

public sealed class UiArtTests
{
    // name → (file, x, y, w, h), as the picture tool wrote them next to the sheets.
    private static readonly Dictionary<string, (string File, int X, int Y, int W, int H)> Regions =
        RepoFiles.UiRegions().ToDictionary(r => r.Key, r => (r.Value.File, r.Value.X, r.Value.Y, r.Value.W, r.Value.H));

    [Fact]
    public void Every_handle_names_the_region_the_tool_drew_it_in()
    {
        // Gathers the named icons, then a face and two buttons for each theme index.
        var handles = UiArt.IconNames.Select(UiArt.Icon)
            .Concat(Enumerable.Range(0, ThemeValues.Count).SelectMany(i => new[] { UiArt.Face(i), UiArt.Button1(i), UiArt.Button2(i) }))
            .ToList();
        // Both sides are sorted, so order does not matter, but a region without a handle, a handle
        // without a region or a name made twice fails here. It also makes the lookup by name below
        // sure to succeed.
        Assert.Equal(Regions.Keys.Order(StringComparer.Ordinal), handles.Select(t => t.Name).Order(StringComparer.Ordinal));
        foreach (var t in handles)
        {
            Assert.Equal(Regions[t.Name], (t.Source, t.X, t.Y, t.Width, t.Height));
        }

        // Every sheet the handles name is a file of the assets folder.
        foreach (var file in handles.Select(t => t.Source).Distinct())
        {
            Assert.True(File.Exists(Path.Combine(RepoFiles.Root(), "assets", file)), file);
        }
    }

    [Fact]
    public void Icons_are_made_once_and_an_unknown_name_says_how_to_add_it()
    {
        Assert.Same(UiArt.Icon("play"), UiArt.Icon("play"));
        Assert.NotSame(UiArt.Icon("play"), UiArt.Icon("resume"));
        var e = Assert.Throws<ArgumentException>(() => UiArt.Icon("Play"));
        Assert.Contains("'Play'", e.Message, StringComparison.Ordinal);
        Assert.Contains("tools/ui/icons.tsv", e.Message, StringComparison.Ordinal);
        // Theme indexes run from 0 to 4, so 5 and -1 are the nearest values outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.Face(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.Button2(-1));
    }

    [Fact]
    public void Five_themes_differ_in_backdrop_face_and_buttons()
    {
        // Cast boxes the colours, because a sequence of structs does not convert to one of
        // objects; the other three go in as they are.
        var arrays = new[] { ThemeValues.cFront.Cast<object>(), ThemeValues.cLeft.Cast<object>(), ThemeValues.cMidle.Cast<object>(), ThemeValues.b, ThemeValues.buttonType1, ThemeValues.buttonType2 };
        foreach (var a in arrays)
        {
            Assert.Equal(5, a.Count());
            // Five distinct values out of five: no two themes share an entry in the same table.
            Assert.Equal(5, a.Distinct().Count());
        }

        // The arrays are copies: a caller changing one changes no theme.
        ThemeValues.cFront[0] = Color.Black;
        Assert.NotEqual(Color.Black, ThemeValues.cFront[0]);
    }
}
