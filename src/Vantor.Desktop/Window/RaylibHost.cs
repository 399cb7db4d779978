using System.Diagnostics;
using Raylib_cs;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Bench;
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
public sealed partial class RaylibHost : IDisposable
{
    public const string Title = "Vantor";


    private readonly CommandLine options;
    private readonly DesktopPlatform platform;
    private readonly RaylibAudioOutput audio;
    private readonly FrameRenderer renderer;
    private readonly InputPoll input;
    private readonly WindowEvents window = new();
    private readonly BenchScreen? benchScreen;
    private readonly WindowPlacement? placement;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly DisplayWait wait = NativeStart.InputWait();
    private bool forceDraw = true;

    private RaylibHost(CommandLine options, IPreferenceStore store, RaylibAudioOutput audio, PreparedPictures pictures, ILog log, WindowPlacement? placement = null)
    {
        this.options = options;
        this.placement = placement;
        platform = new DesktopPlatform(log);
        this.audio = audio;
        var events = NativeStart.WindowEvents();
        input = new InputPoll(audio.Open, () => forceDraw = true, events);
        var assets = AssetFolder.Locate();
        // The synthetic scenes measure drawing the 3-D passes: none reuses a kept picture. Where the
        // window's events can be seen, only the loop polls, each time after looking at them.
        renderer = new FrameRenderer(assets, log, pictures) { KeepWorld = !options.Msaa && options.BenchScene is null, PollAfterFrame = !events.Sees };
        IRandom random = options.Seed is { } seed ? new SeededRandom(seed) : SystemRandom.Create();
        var services = ServiceSet.Build(store, audio, platform, log, random);
        Scene = options.BenchScene is { } name ? SyntheticScenes.Build(name, services)
            : GameScene.Build(services, new GameOptions { StartLevel = options.Level, AssetsFolder = assets });
        FitToWindow();
        benchScreen = options.BenchScreen is { } screen && options.BenchScene is null ? new BenchScreen(screen, Console.Out) : null;
    }

    private Scene Scene { get; }

    /// <summary>
    /// Opens the window, runs the game (or the synthetic scene of --bench-scene) until the window
    /// closes or the game quits, and returns the exit code: 0, or 1 when no window opens, the
    /// progress store cannot be used or the screenshot cannot be written.
    /// </summary>
    public static int Run(CommandLine options)
    {
        var log = new ConsoleLog();

        // The store, the sounds and the UI's picture sheets are made on other threads while the
        // window is created (hidden: it is placed from the store before it shows).
        EarlyStart? early = null;
        var error = WindowStart.Open(options, hidden: true, () =>
        {
            early = EarlyStart.Begin(options.DataDir, AssetFolder.Locate(), log, options.Level > 0);
            return early.Abandon;
        });
        if (error is not null)
        {
            early?.Abandon();
            Console.Error.WriteLine("vantor: cannot open a window: " + error);
            return 1;
        }

        SqlitePreferenceStore? store = null;
        RaylibHost? host = null;

        // The device opens at the player's first press or key, or at the first sound if that comes
        // sooner: a screen nobody has touched loads no sound system (≈ 3 MiB).
        var audio = RaylibAudioOutput.Deferred(log);
        try
        {
            store = early!.Store();
            var placement = WindowPlacement.For(options, store, log);
            options = placement.Options;
            var hidden = WindowStart.Finish(options, placement);
            host = new RaylibHost(options, store, audio, early.Pictures, log, placement) { ShowAtFirstFrame = hidden };
            var code = host.Loop();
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

    private int Loop()
    {
        if (options.BenchScene is SyntheticScenes.Bare or SyntheticScenes.Still)
        {
            WindowStart.Show();
            return StillLoop(options.BenchScene == SyntheticScenes.Bare);
        }

        var benchFrames = options.BenchFrames;
        var everyFrame = options.Frames is not null || benchFrames is not null;
        var frameTimes = benchFrames is { } n ? new List<double>(n) : null;
        var drawn = 0;
        var drawnVersion = -1L;
        var lastTick = 0.0;
        var nextTick = 0.0;
        double? firstFrame = null;

        while (true)
        {
            var iterationStart = clock.Elapsed.TotalSeconds;
            input.Poll(iterationStart);
            if (input.CloseAsked || platform.QuitRequested || benchScreen?.Done == true)
            {
                break;
            }

            WatchWindow();
            var now = clock.Elapsed.TotalSeconds;
            placement?.Track(now);
            var interval = benchFrames is not null ? 0 : FramePacer.FrameInterval(Scene.Clock.TargetFrameRate);
            var urgent = input.HasEvents || forceDraw || everyFrame;
            if (!FramePacer.Due(now, lastTick, nextTick, interval, urgent))
            {
                // The first rest after the first frame: what a later rest's frames need is built now.
                if (firstFrame is not null && !everyFrame)
                {
                    renderer.WarmCopies();
                }

                if (wait.WakesOnInput)
                {
                    wait.Sleep(FramePacer.WaitMilliseconds(now, lastTick, nextTick, interval, urgent));
                    continue;
                }

                var attention = now < input.EngagedUntil ? FramePacer.Attention.Engaged
                    : window.Focused || Raylib.IsCursorOnScreen() ? FramePacer.Attention.Resting
                    : FramePacer.Attention.Background;
                wait.Sleep(FramePacer.SleepMilliseconds(now, lastTick, nextTick, interval, urgent, attention));
                continue;
            }

            var dt = (float)(drawn == 0 && lastTick == 0 ? 0 : now - lastTick);
            lastTick = now;
            input.Flush(Scene);
            benchScreen?.Step(Scene, now);
            Scene.Tick(dt);
            var draw = everyFrame || forceDraw || Scene.Changes.Version != drawnVersion;
            if (draw && !window.Minimized)
            {
                renderer.DrawToWindow(Scene, firstFrame is null && ShowAtFirstFrame ? WindowStart.Show : null);
                drawnVersion = Scene.Changes.Version;
                forceDraw = false;
                if (renderer.PollAfterFrame)
                {
                    input.Read(clock.Elapsed.TotalSeconds);
                }

                drawn++;
                benchScreen?.FrameDrawn();
                if (firstFrame is null)
                {
                    firstFrame = clock.Elapsed.TotalSeconds;
                    NativeStart.FirstFrameDrawn();
                }

                if (benchScreen?.Ready != false)
                {
                    frameTimes?.Add(clock.Elapsed.TotalSeconds - iterationStart);
                }
            }

            Scene.EndFrame();
            if ((options.Frames is { } frames && drawn >= frames) || (benchFrames is { } bench && frameTimes!.Count >= bench))
            {
                break;
            }

            nextTick = FramePacer.NextTick(lastTick, interval, Scene.SecondsUntilNextWake(), Scene.Changes.Version != drawnVersion);
        }

        var code = 0;
        if (options.Screenshot is { } shot && !renderer.SaveScreenshot(Scene, shot, out var error))
        {
            Console.Error.WriteLine("vantor: " + error);
            code = 1;
        }

        if (frameTimes is not null)
        {
            Report(frameTimes, firstFrame);
        }

        return code;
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
