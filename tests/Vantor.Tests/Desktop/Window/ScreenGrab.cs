/*
 * Copies the root window of an X display through direct libX11 calls and writes it out with
 * Raylib's image exporter. Save opens its own connection, asks for one image of the full screen,
 * repacks each 32-bit pixel into three bytes and returns the size in pixels. The X image is
 * unmanaged memory read at fixed offsets, so the code holds only for the 64-bit layout of that
 * struct. The connection is closed in a finally block, on success and on failure alike.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantor.Tests.Desktop.Window;

/// <summary>What the X display shows now (its root window, every window on it), saved as a PNG.</summary>
public static unsafe class ScreenGrab
{
    private const int ZPixmap = 2;

    /// <summary>Saves the whole screen of the display to <paramref name="path"/> and returns its size.</summary>
    public static Vector2 Save(string display, string path)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open the X display '{display}'");
        }

        try
        {
            var screen = XDefaultScreen(dpy);
            var (w, h) = (XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen));
            // An all-ones plane mask asks for every bit of each pixel, and ZPixmap delivers whole
            // pixels side by side instead of separate bit planes.
            var image = XGetImage(dpy, XRootWindow(dpy, screen), 0, 0, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException("XGetImage gave nothing");
            }

            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48, the colour masks from 56 (64-bit layout).
            var data = (byte*)Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var bits = Marshal.ReadInt32(image, 48);
            var masks = new[] { (ulong)Marshal.ReadInt64(image, 56), (ulong)Marshal.ReadInt64(image, 64), (ulong)Marshal.ReadInt64(image, 72) };
            // The loop below reads each pixel as one uint, so any other depth would make it step
            // through the row wrongly.
            Assert.Equal(32, bits);
            // Raylib's own allocator is used because UnloadImage later frees this buffer.
            var rgb = (byte*)Raylib.MemAlloc((uint)(w * h * 3));
            for (var y = 0; y < h; y++)
            {
                // Rows start at multiples of the stride, which may exceed w * 4 when rows are
                // padded.
                var row = (uint*)(data + (y * stride));
                for (var x = 0; x < w; x++)
                {
                    var pixel = row[x];
                    for (var c = 0; c < 3; c++)
                    {
                        // Shifting by the mask's trailing zeros brings the channel down to 0..255:
                        // pixel 0x00FF8040 under mask 0x00FF00 gives 0x8000, shifted by 8 to 0x80.
                        rgb[(((y * w) + x) * 3) + c] = (byte)((pixel & masks[c]) >> BitOperations.TrailingZeroCount(masks[c]));
                    }
                }
            }

            XFree((IntPtr)data);
            XFree(image);
            var picture = new Raylib_cs.Image { Data = rgb, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            var saved = Raylib.ExportImage(picture, path);
            Raylib.UnloadImage(picture);
            // Asserted only after the unload, so a failed write still releases the pixels.
            Assert.True(saved, $"cannot write {path}");
            return new Vector2(w, h);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XRootWindow(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
