using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Desktop.Native.Linux;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Pictures that are white with their shape in alpha (font atlases, the icon sheet) uploaded as
/// their alpha alone, one byte a pixel, read back by the GL as white with that alpha (a texture
/// swizzle): the same picture in a half (gray-alpha) or a quarter (RGBA) of the memory. Where the
/// GL library cannot be reached by name (not Linux), they are uploaded as they are.
/// </summary>
internal static unsafe class AlphaAtlas
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static volatile bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Whether alpha-only pictures can be read back as white here (false once a swizzle could not be set).</summary>
    public static bool Available => !unavailable;

    /// <summary>Uploads a gray-alpha atlas; the image stays the caller's to free.</summary>
    public static Texture2D Upload(Image atlas)
    {
        if (unavailable || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
        {
            return Raylib.LoadTextureFromImage(atlas);
        }

        var count = (long)atlas.Width * atlas.Height;
        var alpha = (byte*)NativeMemory.Alloc((nuint)count);
        try
        {
            var from = (byte*)atlas.Data;
            for (long i = 0; i < count; i++)
            {
                alpha[i] = from[(i * 2) + 1];
            }

            var id = LoadAlpha(alpha, atlas.Width, atlas.Height, 1);
            return id == 0
                ? Raylib.LoadTextureFromImage(atlas)
                : new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            NativeMemory.Free(alpha);
        }
    }

    /// <summary>
    /// Uploads alpha levels (one byte a pixel, each level after the one above, from
    /// <paramref name="width"/> by <paramref name="height"/> down) to be read as white with that
    /// alpha; 0 when that cannot be done here (the caller then uploads the picture another way).
    /// </summary>
    public static uint LoadAlpha(byte* alpha, int width, int height, int levels)
    {
        if (unavailable)
        {
            return 0;
        }

        var id = Rlgl.LoadTexture(alpha, width, height, PixelFormat.UncompressedGrayscale, levels);
        if (id == 0)
        {
            return 0;
        }

        try
        {
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            GlxEntry.BindTexture(GlTexture2D, id);
            GlxEntry.TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            GlxEntry.BindTexture(GlTexture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Rlgl.UnloadTexture(id);
            return 0;
        }
    }
}
