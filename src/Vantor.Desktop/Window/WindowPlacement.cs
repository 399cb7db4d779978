using Raylib_cs;
using Vantor.Engine.Services;
using DrawingRectangle = System.Drawing.Rectangle;

namespace Vantor.Desktop.Window;

/// <summary>
/// Opens the window where the last run left it (size, position, full-screen) and keeps its place
/// in the store while the game runs and at the close. The command line's size or full-screen
/// choose for that run alone: such a run, and a measuring one, stores nothing.
/// </summary>
public sealed class WindowPlacement
{
    /// <summary>Seconds a new place must hold before it is stored (a drag writes once, at its end).</summary>
    public const double SettleSeconds = 0.5;

    // Each look asks the X server where the window is: once a second is plenty.
    private const double PollSeconds = 1;

    private readonly IPreferenceStore store;
    private readonly ILog log;
    private readonly WindowGeometry? stored;
    private readonly bool keep;
    private readonly int width;
    private readonly int height;
    private WindowGeometry? windowed;
    private WindowGeometry? written;
    private WindowGeometry? seen;
    private double seenSince;
    private double nextPoll;

    private WindowPlacement(CommandLine options, IPreferenceStore store, ILog log, bool measuring)
    {
        this.store = store;
        this.log = log;
        stored = measuring ? null : ReadStored(store, log);
        written = stored;
        keep = !measuring && !options.SizeGiven && !options.Fullscreen;
        var fromStore = stored is not null && !options.SizeGiven;
        width = fromStore ? Math.Clamp(stored!.Value.Width, WindowStart.MinWidth, CommandLine.MaxSize) : options.Width;
        height = fromStore ? Math.Clamp(stored!.Value.Height, WindowStart.MinHeight, CommandLine.MaxSize) : options.Height;

        // A stored size above the default opens at the default and grows in Place, once the
        // monitors are known: a size from a larger, missing monitor costs no huge first surface.
        Options = options with
        {
            Width = fromStore ? Math.Min(width, CommandLine.DefaultWidth) : width,
            Height = fromStore ? Math.Min(height, CommandLine.DefaultHeight) : height,
            Fullscreen = options.Fullscreen || (fromStore && stored!.Value.Fullscreen),
        };
    }

    /// <summary>The options with the size the window opens at and the full-screen state of this run.</summary>
    public CommandLine Options { get; }

    /// <param name="measuring">A measuring run (see <see cref="HostHooks"/>): the default place, nothing stored.</param>
    public static WindowPlacement For(CommandLine options, IPreferenceStore store, ILog log, bool measuring = false) => new(options, store, log, measuring);

    /// <summary>After the window opened, before it goes full-screen: the stored place, clamped to a monitor that exists.</summary>
    public void Place()
    {
        if (stored is not { } s)
        {
            return;
        }

        var target = s with { Width = width, Height = height };
        if (target.ClampTo(Monitors()) is { } fit)
        {
            if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight())
            {
                Raylib.SetWindowSize(fit.Width, fit.Height);
            }

            Raylib.SetWindowPosition(fit.X, fit.Y);
            windowed = fit with { Fullscreen = false };
        }
    }

    /// <summary>Called every turn of the main loop: stores a new place once it has held for a moment.</summary>
    public void Track(double now)
    {
        if (!keep || now < nextPoll)
        {
            return;
        }

        nextPoll = now + PollSeconds;
        var current = Current();
        if (current != seen)
        {
            seen = current;
            seenSince = now;
        }
        else if (current != written && now - seenSince >= SettleSeconds)
        {
            Write(current);
        }
    }

    /// <summary>At the close: the place as it is now.</summary>
    public void Save()
    {
        if (keep && Current() is var current && current != written)
        {
            Write(current);
        }
    }

    /// <summary>The monitors' areas in screen pixels.</summary>
    public static List<DrawingRectangle> Monitors()
    {
        var list = new List<DrawingRectangle>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new DrawingRectangle((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    // Full-screen keeps the windowed place it came from, so leaving it later finds that place again.
    private WindowGeometry Current()
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen && !Raylib.IsWindowMinimized())
        {
            var p = Raylib.GetWindowPosition();
            windowed = new WindowGeometry((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }

        var place = windowed ?? new WindowGeometry(0, 0, width, height, false);
        return place with { Fullscreen = fullscreen };
    }

    // A store that cannot be read opens the window at its default place; the game tells the fault itself.
    private static WindowGeometry? ReadStored(IPreferenceStore store, ILog log)
    {
        try
        {
            return WindowGeometry.Read(store, log);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or Storage.StorageUnavailableException)
        {
            return null;
        }
    }

    private void Write(WindowGeometry g)
    {
        try
        {
            g.Write(store);
            written = g;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or Storage.StorageUnavailableException)
        {
            log.Line($"The window's place could not be stored ({e.Message}).");
            written = g;
        }
    }
}
