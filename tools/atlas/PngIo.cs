/*
 * Moves RGBA pixels between byte arrays and PNG files through SkiaSharp. Both directions use
 * unpremultiplied alpha and pin the managed array while native code works on its address.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vantor.AtlasTool;

internal static class PngIo
{
    /// <summary>Writes straight-alpha RGBA as PNG with fixed encoder settings and no colour profile or time chunks.</summary>
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Pinned so the garbage collector can't move the array while the pixmap points into it;
        // the pixmap is disposed before the finally block frees the handle.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            // Encoding comes before File.Create, so a failed encode leaves an existing file
            // untouched.
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new ToolException($"PNG encoding failed for {path}");
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Decodes a PNG to straight-alpha RGBA.</summary>
    public static (byte[] Rgba, int Width, int Height) Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new ToolException($"missing file: {path}");
        }
        using var codec = SKCodec.Create(path) ?? throw new ToolException($"not a readable image: {path}");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // Anything short of full success is refused, including a truncated file that decoded
            // in part.
            if (result != SKCodecResult.Success)
            {
                throw new ToolException($"decoding {path} failed: {result}");
            }
        }
        finally
        {
            handle.Free();
        }
        return (rgba, info.Width, info.Height);
    }
}
