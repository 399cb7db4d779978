using System.Diagnostics;
using Raylib_cs;

namespace Vantor.Desktop.Window;

/// <summary>The window's size, focus and minimised state as last seen, and its full-screen switch.</summary>
public sealed class WindowEvents
{
    private static readonly TimeSpan FullScreenWait = TimeSpan.FromSeconds(1);

    public WindowEvents()
    {
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        Focused = Raylib.IsWindowFocused();
    }

    [Flags]
    public enum Change
    {
        None = 0,
        Size = 1,
        Attention = 2,
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool Focused { get; private set; }

    public bool Minimized { get; private set; }

    /// <summary>Whether the window still has the player: focused and not minimised.</summary>
    public bool HasPlayer => Focused && !Minimized;

    /// <summary>Reads the window's state and says what changed since the last look.</summary>
    public Change Watch()
    {
        var change = Change.None;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != Width || h != Height)
        {
            Width = w;
            Height = h;
            change |= Change.Size;
        }

        var f = Raylib.IsWindowFocused();
        var m = Raylib.IsWindowMinimized();
        if (f != Focused || m != Minimized)
        {
            Focused = f;
            Minimized = m;
            change |= Change.Attention;
        }

        return change;
    }

    /// <summary>Into full screen (borderless, at the screen's size) or back.</summary>
    public static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    // The full-screen size reaches raylib with the window's next events and the GL driver's
    // buffers at the next swap: wait for both, so the first frame is drawn at the screen's size.
    // The window shows before this, so keys may come meanwhile: each poll clears raylib's queue,
    // so they are read after every one and kept in 'keys' for the loop.
    public static void SettleFullScreen(List<HeldKey>? keys = null)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var waited = Stopwatch.StartNew();
        while ((Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) && waited.Elapsed < FullScreenWait)
        {
            Raylib.PollInputEvents();
            HeldKey.ReadInto(keys);
            Thread.Sleep(5);
        }

        for (var i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            HeldKey.ReadInto(keys);
        }
    }
}

/// <summary>A key pressed with the state of its modifiers at the poll that brought it.</summary>
public readonly record struct HeldKey(KeyboardKey Key, bool Shift, bool Alt)
{
    /// <summary>The keys raylib's last poll brought, in order (none read when <paramref name="keys"/> is null).</summary>
    public static void ReadInto(List<HeldKey>? keys)
    {
        if (keys is null)
        {
            return;
        }

        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            keys.Add(new HeldKey((KeyboardKey)code, ShiftDown(), AltDown()));
        }
    }

    public static bool ShiftDown() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    public static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
