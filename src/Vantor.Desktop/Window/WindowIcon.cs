using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Window;

/// <summary>
/// The window's icon from the desktop icon's PNGs, at the sizes window managers and task bars use
/// (on X11 they become _NET_WM_ICON; on Windows the small and large icons are chosen from them).
/// </summary>
public static unsafe class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The folder of the icon's PNGs within the assets.</summary>
    public static string Folder(string assets) => Path.Combine(assets, "desktop", "icons");

    public static void Set(string assets, ILog log)
    {
        var images = new List<Image>(Sizes.Length);
        try
        {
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

            if (images.Count == 0)
            {
                log.Line($"The window icon's pictures are missing from '{Folder(assets)}': the window shows the system's icon.");
                return;
            }

            var array = images.ToArray();
            fixed (Image* first = array)
            {
                Raylib.SetWindowIcons(first, array.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
