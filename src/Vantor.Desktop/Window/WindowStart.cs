using Raylib_cs;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Native.Linux;
using Vantor.Desktop.Platform;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Window;

/// <summary>
/// The one start-up of a window, for the game and for play scripts in a window alike: the native
/// steps in their order (see <see cref="NativeStart"/>), the window made, then finished.
/// </summary>
public static class WindowStart
{
    private static readonly TimeSpan AudioCloseLimit = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Makes the window (<paramref name="hidden"/>: placed before it shows), or says why none could be
    /// had. <paramref name="alongside"/> starts work for other threads while the window is made (after
    /// the steps that must come before any thread) and returns what to run if the driver refuses.
    /// Without <paramref name="vsync"/> frames are not held to the screen's refresh (for measuring).
    /// </summary>
    public static string? Open(CommandLine options, bool hidden, bool vsync = true, Func<Action?>? alongside = null)
    {
        if (NativeStart.CheckDisplay() is { } problem)
        {
            return problem;
        }

        NativeStart.BeforeThreads();
        try
        {
            NativeStart.PreloadDriver();
        }
        catch (Exception e) when (NativeLibraries.IsMissing(e))
        {
            return GraphicsLibraryMissing(e);
        }

        var onRefused = alongside?.Invoke();
        var assets = AssetFolder.Locate();
        var icon = WindowIcon.Decode(assets);
        var error = Create(options, hidden, vsync, onRefused);
        NativeStart.WindowOpen();
        if (error is null)
        {
            WindowIcon.Set(icon, assets, GameLog.Active is { } log ? log : new ConsoleLog());
        }
        else
        {
            WindowIcon.Drop(icon);
        }

        return error;
    }

    /// <summary>The smallest window a player can make: every screen's smallest text (the hint count) still 13 px tall.</summary>
    public const int MinWidth = 880;
    public const int MinHeight = 560;

    /// <summary>
    /// The options with a size asked below the least window raised to it, saying so in one line on
    /// <paramref name="error"/>; the options as they are when the size was not asked or is enough.
    /// </summary>
    public static CommandLine AtLeastMinimum(CommandLine options, TextWriter error)
    {
        if (!options.SizeGiven || (options.Width >= MinWidth && options.Height >= MinHeight))
        {
            return options;
        }

        var (width, height) = (Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height));
        error.WriteLine($"vantor: the window is at least {MinWidth}x{MinHeight}: opening {width}x{height} instead of {options.Width}x{options.Height}");
        return options with { Width = width, Height = height };
    }

    /// <summary>
    /// The window's limits, its place and full screen when asked. A placed window stays hidden until
    /// its first frame is drawn (see <see cref="Show"/>) and says so; full screen shows it at once,
    /// and the keys pressed while it settles go to <paramref name="keys"/>.
    /// </summary>
    public static bool Finish(CommandLine options, WindowPlacement? placement, List<HeldKey>? keys = null)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        // The player's window and a window script are raised to the least size before they open
        // (AtLeastMinimum); a measuring program's window asked smaller keeps that size as its least.
        Raylib.SetWindowMinSize(Math.Min(MinWidth, options.Width), Math.Min(MinHeight, options.Height));
        if (placement is not null)
        {
            placement.Place();
        }

        if (options.Fullscreen)
        {
            Show();
            Raylib.ToggleBorderlessWindowed();
            WindowEvents.SettleFullScreen(keys);
        }

        return Raylib.IsWindowHidden();
    }

    /// <summary>Shows a hidden window (it is mapped before this returns).</summary>
    public static void Show()
    {
        if (Raylib.IsWindowHidden())
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>
    /// Closes the sound device with a bounded wait: the window is already gone, and a back end
    /// stuck on a dead sound server (its worker never ends) must not keep the process alive.
    /// </summary>
    public static void CloseAudio(RaylibAudioOutput? audio, ILog log)
    {
        if (audio is null)
        {
            return;
        }

        var closer = new Thread(audio.Dispose) { IsBackground = true, Name = "audio close" };
        closer.Start();
        if (!closer.Join(AudioCloseLimit))
        {
            log.Line("The sound device did not close in time (is the sound server gone?); leaving without it.");
        }
    }

    // One line for the player; the loader's full account (every path it tried) goes to the log.
    private static string GraphicsLibraryMissing(Exception e)
    {
        GameLog.Active?.Write("the graphics library did not load: " + e.Message);
        return $"the graphics library ({NativeLibraries.FileName("raylib")}) is missing or cannot be loaded: reinstall the game.";
    }

    private static string? Create(CommandLine options, bool hidden, bool vsync, Action? onRefused)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (vsync)
            {
                flags |= ConfigFlags.VSyncHint;
            }

            if (options.Msaa)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }

            // Placed while hidden, so the window never shows at raylib's first place.
            if (hidden)
            {
                flags |= ConfigFlags.HiddenWindow;
            }

            Raylib.SetConfigFlags(flags);
            NativeStart.WindowOpening(onRefused);
            Raylib.InitWindow(options.Width, options.Height, RaylibHost.Title);
            if (!Raylib.IsWindowReady())
            {
                return "the display or its OpenGL 3.3 driver refused it (see the warnings above).";
            }
        }
        catch (Exception e) when (NativeLibraries.IsMissing(e))
        {
            return GraphicsLibraryMissing(e);
        }
        finally
        {
            NativeStart.WindowMade();
        }

        return null;
    }
}
