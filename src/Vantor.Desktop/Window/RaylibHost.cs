using System.Diagnostics;
using Raylib_cs;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Native.Linux;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Desktop.Window;

/// <summary>
/// The window and its main loop: takes input as it arrives (polls for it where it cannot wait on
/// it), ticks the scene at most at its target frame rate (see <see cref="FramePacer"/>), and draws
/// a frame only when something visible changed or the window changed. With nothing moving it sleeps.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string Title = "Vantor";


    private readonly CommandLine options;
    private readonly DesktopPlatform platform;
    private readonly RaylibAudioOutput audio;
    private readonly FrameRenderer renderer;
    private readonly InputPoll input;
    private readonly WindowEvents window = new();
    private readonly HostHooks hooks;
    private readonly WindowPlacement? placement;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly DisplayWait wait = NativeStart.InputWait();
    private readonly RestTrim memory = new();
    private readonly Action letGoOfDrawing;
    private bool forceDraw = true;

    private RaylibHost(CommandLine options, HostHooks hooks, IPreferenceStore store, RaylibAudioOutput audio, PreparedPictures pictures, ILog log, WindowPlacement? placement = null)
    {
        this.options = options;
        this.hooks = hooks;
        this.placement = placement;
        platform = new DesktopPlatform(log);
        this.audio = audio;
        var events = NativeStart.WindowEvents();
        input = new InputPoll(audio.Open, () => forceDraw = true, events);
        var assets = AssetFolder.Locate();
        // Where the window's events can be seen, only the loop polls, each time after looking at them.
        renderer = new FrameRenderer(assets, log, pictures) { KeepWorld = !options.Msaa && hooks.KeepWorld, PollAfterFrame = !events.Sees };
        letGoOfDrawing = renderer.LetGoOfDrawing;
        IRandom random = options.Seed is { } seed ? new SeededRandom(seed) : SystemRandom.Create();
        var services = ServiceSet.Build(store, audio, platform, log, random);
        Scene = hooks.BuildScene is { } build ? build(services)
            : GameScene.Build(services, new GameOptions { StartLevel = options.Level, AssetsFolder = assets, HowToPlayOnFirstStart = options.Level == 0 });
        FitToWindow();
    }

    /// <summary>The scene shown.</summary>
    public Scene Scene { get; }

    /// <summary>The run's options, as the window opened with them.</summary>
    public CommandLine Options => options;

    /// <summary>The window's size as last seen.</summary>
    public int Width => window.Width;

    public int Height => window.Height;

    /// <summary>Seconds since the window's run began.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    internal FrameRenderer Renderer => renderer;

    /// <summary>
    /// Opens the window, runs the game (or what <paramref name="hooks"/> bring) until the window
    /// closes or the game quits, and returns the exit code: 0, or 1 when no window opens, the
    /// progress store cannot be used or the screenshot cannot be written.
    /// </summary>
    public static int Run(CommandLine options, HostHooks? hooks = null)
    {
        hooks ??= new HostHooks();
        ILog log = GameLog.Active is { } file ? file : new ConsoleLog();
        if (AssetFolder.Problem() is { } missing)
        {
            return FatalError.Report(missing);
        }

        var measuring = hooks.BuildScene is not null || hooks.Unpaced;
        if (!measuring)
        {
            options = WindowStart.AtLeastMinimum(options, Console.Error);
        }

        // The store, the sounds and the UI's picture sheets are made on other threads while the
        // window is created (hidden: it is placed from the store before it shows).
        EarlyStart? early = null;
        var error = WindowStart.Open(options, hidden: true, vsync: !hooks.Unpaced, () =>
        {
            early = EarlyStart.Begin(options.DataDir, AssetFolder.Locate(), log, options.Level > 0);
            return early.Abandon;
        });
        if (error is not null)
        {
            early?.Abandon();
            return FatalError.Report("cannot open a window: " + error);
        }

        SqlitePreferenceStore? store = null;
        RaylibHost? host = null;

        // The device opens at the player's first press or key, or at the first sound if that comes
        // sooner: a screen nobody has touched loads no sound system (≈ 3 MiB).
        var audio = RaylibAudioOutput.Deferred(log);
        try
        {
            store = early!.Store();
            var placement = WindowPlacement.For(options, store, log, measuring);
            options = placement.Options;
            var keys = new List<HeldKey>();
            var hidden = WindowStart.Finish(options, placement, keys);
            host = new RaylibHost(options, hooks, store, audio, early.Pictures, log, placement) { ShowAtFirstFrame = hidden };
            host.input.Early(keys);
            var code = hooks.Loop is { } loop ? ShownFirst(loop, host) : host.Loop();
            placement.Save();
            return code;
        }
        catch (StorageUnavailableException e)
        {
            // Every write before it is on disk; the game stops rather than play on unsaved. The
            // player who started it from a menu reads why in a dialog as well.
            return FatalError.Report(e.Message, e, e.ExitCode);
        }
        finally
        {
            host?.Dispose();
            Raylib.CloseWindow();
            WindowStart.CloseAudio(audio, log);
            store?.Dispose();
        }
    }

    /// <summary>The window is hidden until the first frame is drawn, and shown with it.</summary>
    public bool ShowAtFirstFrame { get; init; }

    /// <summary>Frees what needs the window's GL context; the sound device is closed after the window (see <see cref="WindowStart.CloseAudio"/>).</summary>
    public void Dispose() => renderer.Dispose();

    // A loop of a measuring program's own draws without the host: the window shows before it.
    private static int ShownFirst(Func<RaylibHost, int> loop, RaylibHost host)
    {
        WindowStart.Show();
        return loop(host);
    }

    // A gamepad's presses wake no wait for the window's events: while one is plugged in, look every frame's time.
    private int PadWait(int milliseconds) => input.PadPresent ? Math.Min(milliseconds, FramePacer.PadPollMilliseconds) : milliseconds;

    private int Loop()
    {
        var watch = hooks.Watch;
        var everyFrame = options.Frames is not null || hooks.Unpaced;
        var drawn = 0;
        var drawnVersion = -1L;
        var lastTick = FramePacer.NotYetTicked;
        var nextTick = 0.0;
        var firstFrame = true;

        while (true)
        {
            var iterationStart = clock.Elapsed.TotalSeconds;
            input.Poll(iterationStart);
            if (input.CloseAsked || platform.QuitRequested || watch?.Done == true)
            {
                break;
            }

            WatchWindow();
            var now = clock.Elapsed.TotalSeconds;
            placement?.Track(now);
            var interval = hooks.Unpaced ? 0 : FramePacer.FrameInterval(Scene.Clock.TargetFrameRate);
            var urgent = input.HasEvents || forceDraw || everyFrame;
            if (!FramePacer.Due(now, lastTick, nextTick, interval, urgent))
            {
                // The first rest after the first frame: what a later rest's frames need is built now.
                if (!firstFrame && !everyFrame)
                {
                    renderer.WarmCopies();
                    memory.AtRest(now, drawn, Scene.Changes.WorldVersion, letGoOfDrawing);
                }

                if (wait.WakesOnInput)
                {
                    wait.Sleep(PadWait(FramePacer.WaitMilliseconds(now, lastTick, nextTick, interval, urgent)));
                    continue;
                }

                var attention = now < input.EngagedUntil ? FramePacer.Attention.Engaged
                    : window.Focused || Raylib.IsCursorOnScreen() ? FramePacer.Attention.Resting
                    : FramePacer.Attention.Background;
                wait.Sleep(PadWait(FramePacer.SleepMilliseconds(now, lastTick, nextTick, interval, urgent, attention)));
                continue;
            }

            var dt = (float)(lastTick == FramePacer.NotYetTicked ? 0 : now - lastTick);
            var longest = FramePacer.LongestFrame(lastTick, nextTick);
            lastTick = now;
            input.Flush(Scene);
            watch?.BeforeTick(Scene, now);
            Scene.Tick(dt, longest);
            var draw = everyFrame || forceDraw || Scene.Changes.Version != drawnVersion;
            if (draw && !window.Minimized)
            {
                // An expose, a resize, a focus change or a picture coming in: the whole window again.
                if (forceDraw)
                {
                    renderer.Invalidate();
                }

                renderer.DrawToWindow(Scene, firstFrame && ShowAtFirstFrame ? WindowStart.Show : null);
                drawnVersion = Scene.Changes.Version;
                // A picture file coming in with larger levels is drawn as soon as it is in.
                forceDraw = renderer.PicturesPending || renderer.WholeFrameDue;
                if (renderer.PollAfterFrame)
                {
                    input.Read(clock.Elapsed.TotalSeconds);
                }

                drawn++;
                watch?.FrameDrawn(this, clock.Elapsed.TotalSeconds - iterationStart);
                if (firstFrame)
                {
                    firstFrame = false;
                    NativeStart.FirstFrameDrawn();
                }
            }

            Scene.EndFrame();
            if ((options.Frames is { } frames && drawn >= frames) || watch?.Done == true)
            {
                break;
            }

            nextTick = FramePacer.NextTick(lastTick, interval, Scene.SecondsUntilNextWake(), Scene.Changes.Version != drawnVersion);
        }

        if (options.Screenshot is { } shot && !renderer.SaveScreenshot(Scene, shot, out var error))
        {
            Console.Error.WriteLine("vantor: " + error);
            return 1;
        }

        return 0;
    }

    // Size, focus and minimised state: a change redraws (the picture may have been lost) and refits;
    // the game hears whether the window still has the player.
    private void WatchWindow()
    {
        var change = window.Watch();
        if (change.HasFlag(WindowEvents.Change.Size))
        {
            FitToWindow();
            forceDraw = true;
        }

        if (change.HasFlag(WindowEvents.Change.Attention))
        {
            forceDraw = true;
            Scene.Canvas?.GameObject.GetComponent<MainCanvas>()?.ApplicationFocus(window.HasPlayer);
        }
    }

    private void FitToWindow()
    {
        if (window.Width <= 0 || window.Height <= 0)
        {
            return;
        }

        Scene.SetScreenSize(window.Width, window.Height);
    }
}
