using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The UI font (Fredoka from assets/fonts/), loaded on demand at a few pixel sizes so text is
/// never scaled far from the size its glyphs were rasterised at. A missing font file gets one log
/// line and raylib's built-in font instead.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string RegularFile = "fonts/Fredoka-SemiBold.ttf";
    public const string BoldFile = "fonts/Fredoka-Bold.ttf";

    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    private static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();

    // Display sizes draw a few short texts (the title, a level number): a whole ASCII atlas at
    // 128 px is a 1024×1024 texture, so they start from the space and grow by what is drawn.
    private const int DisplaySize = 96;
    private static readonly int[] Space = [32];

    private readonly string assetsFolder;
    private readonly ILog log;
    private readonly Dictionary<(bool Bold, int Size), (Font Font, int[] Glyphs)> fonts = new();
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly PreparedPictures prepared;

    public FontCache(string assetsFolder, ILog log, PreparedPictures prepared)
    {
        this.assetsFolder = assetsFolder;
        this.log = log;
        this.prepared = prepared;
    }

    /// <summary>Starts rasterising the font for this text at this many pixels off this thread, when it is not loaded yet.</summary>
    public void Want(bool bold, float pixelSize, string text)
    {
        var size = Bucket(pixelSize);
        if (Needs(bold, size, text) is { } glyphs)
        {
            prepared.Font(Path.Combine(assetsFolder, File(bold)), size, glyphs);
        }
    }

    /// <summary>The font whose glyphs suit this text at this many pixels.</summary>
    public Font Get(bool bold, float pixelSize, string text)
    {
        var size = Bucket(pixelSize);
        if (Needs(bold, size, text) is not { } glyphs)
        {
            return fonts[(bold, size)].Font;
        }

        if (fonts.Remove((bold, size), out var old))
        {
            Unload(old.Font);
        }

        var file = File(bold);
        var path = Path.Combine(assetsFolder, file);
        var font = prepared.TakeFont(path, size, glyphs);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (missing.Add(file))
            {
                log.Line($"Font file '{path}' is missing or unreadable: texts use the built-in font.");
            }

            // The built-in font has every glyph it will ever have.
            font = Raylib.GetFontDefault();
            glyphs = Supported;
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        fonts[(bold, size)] = (font, glyphs);
        return font;
    }

    private static string File(bool bold) => bold ? BoldFile : RegularFile;

    private int[]? Needs(bool bold, int size, string text) =>
        Glyphs(fonts.TryGetValue((bold, size), out var loaded) ? loaded.Glyphs : null, text, Supported, FirstGlyphs(size));

    /// <summary>The set a font of this pixel size starts from before the texts drawn at it add theirs.</summary>
    public static int[] FirstGlyphs(int size) => size >= DisplaySize ? Space : Ascii;

    /// <summary>
    /// The glyphs a font must be rasterised with to draw the text, or null when the loaded set
    /// (null: none loaded yet) serves: the first set (printable ASCII unless <paramref name="first"/>
    /// says otherwise) and every supported character drawn at that size so far, sorted. The whole
    /// supported set would triple the atlas (and its rasterising) for a few accented letters; a
    /// text bringing a new one rebuilds that size once.
    /// </summary>
    public static int[]? Glyphs(int[]? loaded, string text, int[] supported, int[]? first = null)
    {
        var set = loaded ?? first ?? Ascii;
        List<int>? more = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (Array.BinarySearch(set, c) < 0 && Array.BinarySearch(supported, c) >= 0 && (more is null || !more.Contains(c)))
            {
                (more ??= new List<int>()).Add(c);
            }
        }

        if (more is null)
        {
            return loaded is null ? set : null;
        }

        var union = set.Concat(more).ToArray();
        Array.Sort(union);
        return union;
    }

    /// <summary>Every character the UI font is rasterised for when a text uses it.</summary>
    public static int[] Supported { get; } = Codepoints();

    /// <summary>The pixel size a text drawn this large is rasterised at.</summary>
    public static int Bucket(float pixelSize)
    {
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                return s;
            }
        }

        return Sizes[^1];
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }

    public void Dispose()
    {
        foreach (var (font, _) in fonts.Values)
        {
            Unload(font);
        }

        fonts.Clear();
    }

    // Printable ASCII, Latin-1 and Latin Extended-A, and the typographic marks a UI text may use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return list.ToArray();
    }
}
