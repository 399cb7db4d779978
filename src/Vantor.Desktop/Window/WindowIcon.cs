using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Window;

/// <summary>
/// The window's icon from the desktop icon's PNGs, at the sizes window managers and task bars use
/// (on X11 they become _NET_WM_ICON; on Windows the small and large icons are chosen from them).
/// The PNGs are decoded on a worker while the window is made (<see cref="Decode"/>); only the
/// handing over waits for the window (<see cref="Set"/>).
/// </summary>
public static unsafe class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The folder of the icon's PNGs within the assets.</summary>
    public static string Folder(string assets) => Path.Combine(assets, "desktop", "icons");

    /// <summary>Starts decoding the icon's pictures (touches no window: safe on any thread).</summary>
    public static Task<Image[]> Decode(string assets) => Task.Run(() =>
    {
        var images = new List<Image>(Sizes.Length);
        foreach (var size in Sizes)
        {
            var path = Path.Combine(Folder(assets), $"{size}.png");
            if (!File.Exists(path))
            {
                continue;
            }

            var image = Raylib.LoadImage(path);
            if (image.Data == null)
            {
                continue;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }

        return images.ToArray();
    });

    /// <summary>Gives the window the decoded pictures (none: one log line, the system's icon stays) and frees them.</summary>
    public static void Set(Task<Image[]> decoding, string assets, ILog log)
    {
        var images = decoding.GetAwaiter().GetResult();
        try
        {
            if (images.Length == 0)
            {
                log.Line($"The window icon's pictures are missing from '{Folder(assets)}': the window shows the system's icon.");
                return;
            }

            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            Free(images);
        }
    }

    /// <summary>Frees the decoded pictures when no window takes them.</summary>
    public static void Drop(Task<Image[]> decoding)
    {
        try
        {
            Free(decoding.GetAwaiter().GetResult());
        }
        catch (Exception e) when (NativeLibraries.IsMissing(e))
        {
            // No graphics library: nothing was decoded.
        }
    }

    private static void Free(Image[] images)
    {
        foreach (var image in images)
        {
            Raylib.UnloadImage(image);
        }
    }
}
