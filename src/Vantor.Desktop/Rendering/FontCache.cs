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

    private readonly string assetsFolder;
    private readonly ILog log;
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = new();
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly int[] codepoints = Codepoints();

    private readonly PreparedPictures prepared;

    public FontCache(string assetsFolder, ILog log, PreparedPictures prepared)
    {
        this.assetsFolder = assetsFolder;
        this.log = log;
        this.prepared = prepared;
    }

    /// <summary>Starts rasterising the font for text of this many pixels off this thread, when it is not loaded yet.</summary>
    public void Want(bool bold, float pixelSize)
    {
        var size = Bucket(pixelSize);
        if (!fonts.ContainsKey((bold, size)))
        {
            prepared.Font(Path.Combine(assetsFolder, bold ? BoldFile : RegularFile), size, codepoints);
        }
    }

    /// <summary>The font whose glyphs suit text of this many pixels.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        var size = Bucket(pixelSize);
        if (fonts.TryGetValue((bold, size), out var font))
        {
            return font;
        }

        var file = bold ? BoldFile : RegularFile;
        var path = Path.Combine(assetsFolder, file);
        font = prepared.TakeFont(path, size, codepoints);

        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (missing.Add(file))
            {
                log.Line($"Font file '{path}' is missing or unreadable: texts use the built-in font.");
            }

            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        fonts[(bold, size)] = font;
        return font;
    }

    private static int Bucket(float pixelSize)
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

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in fonts.Values)
        {
            if (font.Texture.Id != builtIn)
            {
                Raylib.UnloadFont(font);
            }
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
