using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Desktop.Native.Linux;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// A font atlas (white with the glyphs as alpha, two bytes a pixel) uploaded as its alpha alone,
/// one byte a pixel, read back by the GL as white with that alpha (a texture swizzle): half the
/// memory, the same picture. Where the GL library cannot be reached by name (not Linux), as it is.
/// </summary>
internal static unsafe class AlphaAtlas
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static bool unavailable = !OperatingSystem.IsLinux();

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

            var id = Rlgl.LoadTexture(alpha, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0)
            {
                return Raylib.LoadTextureFromImage(atlas);
            }

            try
            {
                int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
                GlxEntry.BindTexture(GlTexture2D, id);
                GlxEntry.TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
                GlxEntry.BindTexture(GlTexture2D, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
                Rlgl.UnloadTexture(id);
                return Raylib.LoadTextureFromImage(atlas);
            }

            return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            NativeMemory.Free(alpha);
        }
    }
}
