using System.Drawing;
using System.Globalization;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Window;

/// <summary>
/// Where the window was: its windowed size and position (screen pixels, client area) and whether
/// it was full-screen. Kept in the store under <see cref="Key"/> as "x,y,width,height,fullscreen".
/// </summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string Key = "window";

    public const int MinWidth = 320;
    public const int MinHeight = 240;

    public Rectangle Bounds => new(X, Y, Width, Height);

    /// <summary>The stored geometry; null when none is stored, or with a log line when it cannot be read.</summary>
    public static WindowGeometry? Read(IPreferenceStore store, ILog log)
    {
        if (!store.HasKey(Key))
        {
            return null;
        }

        var text = store.GetString(Key);
        var parts = text.Split(',');
        var n = new int[5];
        if (parts.Length == 5 && parts.Select((p, i) => int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])).All(ok => ok)
            && n[2] > 0 && n[3] > 0 && n[4] is 0 or 1)
        {
            return new WindowGeometry(n[0], n[1], n[2], n[3], n[4] == 1);
        }

        log.Line($"The stored window place '{Shorten(text)}' is not x,y,width,height,fullscreen: the window opens at its default place.");
        return null;
    }

    public void Write(IPreferenceStore store) =>
        store.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(Fullscreen ? 1 : 0)}"));

    /// <summary>
    /// This geometry moved and shrunk onto a monitor: the one holding its centre, else the one it
    /// overlaps most, else the first. Null when no monitor is known.
    /// </summary>
    public WindowGeometry? ClampTo(IReadOnlyList<Rectangle> monitors)
    {
        if (monitors.Count == 0)
        {
            return null;
        }

        var bounds = Bounds;
        var centre = new Point(X + (Width / 2), Y + (Height / 2));
        var screen = monitors.FirstOrDefault(m => m.Contains(centre));
        if (screen.IsEmpty)
        {
            screen = monitors.MaxBy(m => Area(Rectangle.Intersect(m, bounds)));
            if (Area(Rectangle.Intersect(screen, bounds)) == 0)
            {
                screen = monitors[0];
            }
        }

        var w = Math.Clamp(Width, Math.Min(MinWidth, screen.Width), screen.Width);
        var h = Math.Clamp(Height, Math.Min(MinHeight, screen.Height), screen.Height);
        var x = Math.Clamp(X, screen.Left, screen.Right - w);
        var y = Math.Clamp(Y, screen.Top, screen.Bottom - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private static long Area(Rectangle r) => (long)r.Width * r.Height;

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
