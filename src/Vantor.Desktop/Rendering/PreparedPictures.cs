using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The CPU half of loading pictures and fonts (decoding a file and building its mip chain,
/// rasterising a font's glyphs into an atlas) run on worker threads, several at once, so the
/// GL thread only uploads. Asked for before a frame (or before the window opens), taken while it is
/// drawn; what is ready and was not taken is freed after the frame. One thread calls it.
/// </summary>
public sealed unsafe class PreparedPictures : IDisposable
{
    /// <summary>The space raylib's own font loading leaves around each glyph in the atlas.</summary>
    public const int GlyphPadding = 4;

    private readonly Dictionary<string, Task<Image>> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int Size, string Glyphs), Task<FontParts>> fonts = new();

    /// <summary>Starts decoding the picture file at <paramref name="path"/> unless it is under way.</summary>
    public void Picture(string path)
    {
        if (!pictures.ContainsKey(path))
        {
            pictures[path] = Task.Run(() => Decode(path));
        }
    }

    /// <summary>Decodes a picture file (with its mip chain) on a worker, for <see cref="Adopt"/>; from any thread.</summary>
    public static Task<Image> Decoding(string path) => Task.Run(() => Decode(path));

    /// <summary>Takes a decoding begun by <see cref="Decoding"/> as the one for its file (or frees it when one is under way).</summary>
    public void Adopt(string path, Task<Image> decoding)
    {
        if (!pictures.TryAdd(path, decoding))
        {
            _ = decoding.ContinueWith(t => Free(t.Result), TaskScheduler.Default);
        }
    }

    /// <summary>Starts rasterising the font file at <paramref name="path"/> at this pixel size unless it is under way.</summary>
    public void Font(string path, int size, int[] codepoints)
    {
        var key = (path, size, Key(codepoints));
        if (!fonts.ContainsKey(key))
        {
            fonts[key] = Task.Run(() => Rasterise(path, size, codepoints));
        }
    }

    /// <summary>
    /// The picture as a texture with its mip chain, less its <paramref name="skip"/> largest levels
    /// (see <see cref="Upload"/>); <c>Id</c> 0 when the file cannot be read.
    /// </summary>
    public Texture2D TakeTexture(string path, int skip = 0)
    {
        Picture(path);
        var task = pictures[path];
        pictures.Remove(path);
        return Upload(task.GetAwaiter().GetResult(), skip);
    }

    /// <summary>
    /// Uploads a picture made by <see cref="WithMipmaps"/> from its level <paramref name="skip"/>
    /// down (as many as there are, less one), and frees it. The texture keeps the picture's own
    /// width and height: regions in its pixels map to the same texture coordinates. <c>Id</c> 0
    /// when there is no picture.
    /// </summary>
    public static Texture2D Upload(Image image, int skip)
    {
        if (image.Data == null)
        {
            return default;
        }

        skip = Math.Clamp(skip, 0, image.Mipmaps - 1);
        if (image.Format == PixelFormat.UncompressedGrayscale && image.Mipmaps > 1)
        {
            return UploadMask(image, skip);
        }

        if (skip == 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            var whole = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return whole;
        }

        var (before, w, h) = Level(image.Width, image.Height, skip);
        var levels = image.Mipmaps - skip;
        var id = Rlgl.LoadTexture((byte*)image.Data + (before * 4), w, h, image.Format, levels);
        var texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
        Raylib.UnloadImage(image);
        return texture;
    }

    // A mask from AsMask: its alpha where the GL reads it back as white, else white RGBA again.
    private static Texture2D UploadMask(Image mask, int skip)
    {
        var (before, w, h) = Level(mask.Width, mask.Height, skip);
        var levels = mask.Mipmaps - skip;
        var alpha = (byte*)mask.Data + before;
        var id = AlphaAtlas.LoadAlpha(alpha, w, h, levels);
        var format = PixelFormat.UncompressedGrayscale;
        if (id == 0)
        {
            var count = Level(w, h, levels).Before;
            var rgba = (byte*)Raylib.MemAlloc((uint)(count * 4));
            for (long i = 0; i < count; i++)
            {
                *(uint*)(rgba + (i * 4)) = 0x00FFFFFFu | ((uint)alpha[i] << 24);
            }

            id = Rlgl.LoadTexture(rgba, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
            Raylib.MemFree(rgba);
            format = PixelFormat.UncompressedR8G8B8A8;
        }

        Raylib.UnloadImage(mask);
        return id == 0 ? default : new Texture2D { Id = id, Width = mask.Width, Height = mask.Height, Mipmaps = levels, Format = format };
    }

    // In a chain from width × height down: the pixels of the levels above this one, and its size.
    private static (long Before, int Width, int Height) Level(int width, int height, int level)
    {
        long before = 0;
        for (var i = 0; i < level; i++)
        {
            before += (long)width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return (before, width, height);
    }

    /// <summary>The font with its atlas uploaded; <c>Texture.Id</c> 0 when the file cannot be read.</summary>
    public Font TakeFont(string path, int size, int[] codepoints)
    {
        Font(path, size, codepoints);
        var key = (path, size, Key(codepoints));
        var task = fonts[key];
        fonts.Remove(key);
        var parts = task.GetAwaiter().GetResult();
        if (parts.Glyphs == null)
        {
            return default;
        }

        var font = new Font
        {
            BaseSize = size,
            GlyphCount = parts.Count,
            GlyphPadding = GlyphPadding,
            Texture = AlphaAtlas.Upload(parts.Atlas),
            Recs = parts.Recs,
            Glyphs = parts.Glyphs,
        };
        Raylib.UnloadImage(parts.Atlas);
        return font;
    }

    /// <summary>Frees what is ready and was not taken (asked for ahead, and the frame did not need it).</summary>
    public void ReleaseUntaken()
    {
        foreach (var (path, task) in pictures.Where(p => p.Value.IsCompleted).ToList())
        {
            pictures.Remove(path);
            Free(task.GetAwaiter().GetResult());
        }

        foreach (var (key, task) in fonts.Where(f => f.Value.IsCompleted).ToList())
        {
            fonts.Remove(key);
            Free(task.GetAwaiter().GetResult());
        }
    }

    /// <summary>Waits for the work still under way and frees what nobody took.</summary>
    public void Dispose()
    {
        foreach (var task in pictures.Values)
        {
            Free(task.GetAwaiter().GetResult());
        }

        foreach (var task in fonts.Values)
        {
            Free(task.GetAwaiter().GetResult());
        }

        pictures.Clear();
        fonts.Clear();
    }

    private static void Free(Image image)
    {
        if (image.Data != null)
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Free(FontParts parts)
    {
        if (parts.Glyphs != null)
        {
            Raylib.UnloadImage(parts.Atlas);
            Raylib.UnloadFontData(parts.Glyphs, parts.Count);
            Raylib.MemFree(parts.Recs);
        }
    }

    private static string Key(int[] codepoints) => string.Join(',', codepoints);

    // Decoding and resizing touch no GL state: they are safe on any thread.
    private static Image Decode(string path)
    {
        if (!File.Exists(path))
        {
            return default;
        }

        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null)
            {
                Raylib.UnloadImage(image);
            }

            return default;
        }

        return AsMask(WithMipmaps(image));
    }

    /// <summary>
    /// A chain made by <see cref="WithMipmaps"/> whose every pixel is white or wholly clear (the
    /// icon sheet) as its alpha alone, one byte a pixel (format <c>UncompressedGrayscale</c>), when
    /// the GL can read that back as white with that alpha: a quarter of the memory, the same picture.
    /// (A clear pixel's own colour then counts as white; under a drawn picture it shows only where
    /// filtering mixes it with a visible neighbour, which on the icon sheet is nowhere above icons
    /// a few pixels wide.) Any other chain comes back as it is.
    /// </summary>
    public static Image AsMask(Image chain)
    {
        if (!AlphaAtlas.Available || chain.Format != PixelFormat.UncompressedR8G8B8A8 || chain.Mipmaps < 2)
        {
            return chain;
        }

        var texels = (uint*)chain.Data;
        var top = (long)chain.Width * chain.Height;
        for (long i = 0; i < top; i++)
        {
            var t = texels[i];
            if ((t & 0x00FFFFFFu) != 0x00FFFFFFu && (t & 0xFF000000u) != 0)
            {
                return chain;
            }
        }

        var count = Level(chain.Width, chain.Height, chain.Mipmaps).Before;
        var alpha = (byte*)Raylib.MemAlloc((uint)count);
        for (long i = 0; i < count; i++)
        {
            alpha[i] = (byte)(texels[i] >> 24);
        }

        Raylib.UnloadImage(chain);
        return new Image { Data = alpha, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The picture as RGBA with its whole mip chain, each level the 2×2 average of the one above
    /// (the box filter GL drivers use for glGenerateMipmap; raylib's ImageMipmaps resamples with a
    /// wider kernel, which carries a picture's border further in at small sizes).
    /// </summary>
    public static Image WithMipmaps(Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height, levels = 1;
        long total = (long)w * h * 4;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
            levels++;
        }

        var data = (byte*)Raylib.MemAlloc((uint)total);
        var top = (long)image.Width * image.Height * 4;
        Buffer.MemoryCopy(image.Data, data, top, top);
        Raylib.UnloadImage(image);

        var src = data;
        int sw = image.Width, sh = image.Height;
        for (var level = 1; level < levels; level++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            var dst = src + ((long)sw * sh * 4);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1) * (long)sw;
                var y1 = Math.Min((2 * y) + 1, sh - 1) * (long)sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min((2 * x) + 1, sw - 1);
                    var a = src + ((y0 + x0) * 4);
                    var b = src + ((y0 + x1) * 4);
                    var c = src + ((y1 + x0) * 4);
                    var d = src + ((y1 + x1) * 4);
                    var o = dst + (((long)y * dw + x) * 4);
                    for (var k = 0; k < 4; k++)
                    {
                        o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                    }
                }
            }

            src = dst;
            sw = dw;
            sh = dh;
        }

        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // The same glyphs as raylib's LoadFontEx, in an atlas of our own packing, without its upload.
    private static FontParts Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            return default;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return default;
        }
        catch (UnauthorizedAccessException)
        {
            return default;
        }

        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return default;
            }

            var atlas = BuildAtlas(glyphs, codepoints.Length, GlyphPadding, out var recs);
            // Drawing reads the atlas and the glyphs' metrics only: their own bitmaps go.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            return new FontParts(glyphs, recs, atlas, codepoints.Length);
        }
    }

    /// <summary>
    /// The glyphs' bitmaps in one atlas (raylib's font layout: gray-alpha, white with the glyph as
    /// alpha) and each glyph's rectangle in it (allocated by raylib, freed with the font). Every
    /// glyph gets its place, whatever the sizes and however few there are.
    /// </summary>
    public static Image BuildAtlas(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            ref var image = ref glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            }

            sizes[i] = image.Data == null ? (0, 0) : (Math.Max(0, image.Width), Math.Max(0, image.Height));
        }

        var layout = GlyphPacker.Pack(sizes, padding);
        var pixels = (byte*)Raylib.MemAlloc((uint)((long)layout.Width * layout.Height * 2));
        var rows = (long)layout.Width * 2;
        for (long k = 0; k < (long)layout.Width * layout.Height; k++)
        {
            pixels[k * 2] = 255;
        }

        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = layout.Positions[i];
            var source = (byte*)glyphs[i].Image.Data;
            for (var row = 0; row < h; row++)
            {
                var to = pixels + ((y + row) * rows) + (x * 2) + 1;
                var from = source + ((long)row * w);
                for (var col = 0; col < w; col++)
                {
                    to[col * 2] = from[col];
                }
            }

            recs[i] = new Rectangle(x, y, w, h);
        }

        return new Image { Data = pixels, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private readonly struct FontParts(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
        public int Count { get; } = count;
    }
}
