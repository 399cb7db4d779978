using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Bench;
using Vantor.Desktop.Input;
using Vantor.Desktop.Headless;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Script;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Desktop;

/// <summary>
/// The window and its main loop: takes input as it arrives (polls for it where it cannot wait on
/// it), ticks the scene at most at its target frame rate (see <see cref="FramePacer"/>), and draws
/// a frame only when something visible changed or the window changed. With nothing moving it sleeps.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string Title = "Vantor";

    private const double KeepWorldAfterSeconds = 0.5;
    private const double KeepWorldWithin = 30;

    // Game time the still references let pass before their board is taken: the level's opening is over.
    private const int StillSettleTicks = 120;

    /// <summary>The exit code of a window script stopped by closing the window.</summary>
    public const int WindowClosedExitCode = 3;

    private static readonly TimeSpan AudioCloseLimit = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan FullScreenWait = TimeSpan.FromSeconds(1);

    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.PageUp, KeyboardKey.PageDown];

    private readonly CommandLine options;
    private readonly DesktopPlatform platform;
    private readonly RaylibAudioOutput audio;
    private readonly FrameRenderer renderer;
    private readonly PointerTracker pointer = new();
    private readonly BenchScreen? benchScreen;
    private readonly WindowPlacement? placement;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly DisplayWait wait = DisplayWait.ForCurrentWindow();
    private int width;
    private int height;
    private bool focused;
    private bool minimized;
    private bool forceDraw = true;
    private double engagedUntil;
    private bool cursorOnScreen;
    private bool closeAsked;

    private RaylibHost(CommandLine options, IPreferenceStore store, RaylibAudioOutput audio, PreparedPictures pictures, ILog log, WindowPlacement? placement = null)
    {
        this.options = options;
        this.placement = placement;
        platform = new DesktopPlatform(log);
        this.audio = audio;
        var assets = AssetFolder.Locate();
        // The synthetic scenes measure drawing the 3-D passes: none reuses a kept picture.
        renderer = new FrameRenderer(assets, log, pictures) { KeepWorld = !options.Msaa && options.BenchScene is null };
        IRandom random = options.Seed is { } seed ? new SeededRandom(seed) : SystemRandom.Create();
        var services = ServiceSet.Build(store, audio, platform, log, random);
        Scene = options.BenchScene is { } name ? SyntheticScenes.Build(name, services)
            : GameScene.Build(services, new GameOptions { StartLevel = options.Level, AssetsFolder = assets });
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        FitToWindow();
        focused = Raylib.IsWindowFocused();
        benchScreen = options.BenchScreen is { } screen && options.BenchScene is null ? new BenchScreen(screen, Console.Out) : null;
    }

    private Scene Scene { get; }

    /// <summary>The game's keys pressed in the window, handed to the scene's input at the next frame.</summary>
    private Keyboard Keyboard { get; } = new();

    /// <summary>
    /// Opens the window, runs the game (or the synthetic scene of --bench-scene) until the window
    /// closes or the game quits, and returns the exit code: 0, or 1 when no window opens, the
    /// progress store cannot be used or the screenshot cannot be written.
    /// </summary>
    public static int Run(CommandLine options)
    {
        var log = new ConsoleLog();
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine("vantor: cannot open a window: " + problem);
            return 1;
        }

        // The store, the sounds and the UI's picture sheets are made on other threads while the
        // window is created (hidden: it is placed from the store before it shows).
        MallocTuning.Apply();
        ComposeTable.Empty();

        // Bound before the driver's load takes the dynamic loader's lock for its ≈ 30 ms.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DriverPreload.Start();
        var early = EarlyStart.Begin(options.DataDir, AssetFolder.Locate(), log);
        var error = CreateWindow(options, hidden: true, early.Abandon);
        ComposeTable.Restore();
        if (error is not null)
        {
            early.Abandon();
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
            store = early.Store();
            var placement = WindowPlacement.For(options, store, log);
            options = placement.Options;
            FinishWindow(options, placement);
            host = new RaylibHost(options, store, audio, early.Pictures, log, placement);
            var code = host.Loop();
            placement.Save();
            return code;
        }
        catch (StorageUnavailableException e)
        {
            // Every write before it is on disk; the game stops rather than play on unsaved.
            Console.Error.WriteLine("vantor: " + e.Message);
            return 1;
        }
        finally
        {
            host?.Dispose();
            Raylib.CloseWindow();
            CloseAudio(audio, log);
            store?.Dispose();
        }
    }

    /// <summary>
    /// Runs a play script in the window: the script's clock as headless (frames of 1/60 s), each
    /// frame drawn, sounds played, and 'screenshot FILE' saving the last drawn frame.
    /// </summary>
    public static int RunScript(CommandLine options)
    {
        var log = new ConsoleLog();
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine("vantor: cannot open a window: " + problem);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DriverPreload.Start();

        if (OpenWindow(options) is { } error)
        {
            Console.Error.WriteLine("vantor: cannot open a window: " + error);
            return 1;
        }

        RaylibAudioOutput? audio = null;
        try
        {
            audio = new RaylibAudioOutput(log);
            var sound = audio;
            var assets = AssetFolder.Locate();
            using var renderer = new FrameRenderer(assets, log);
            var code = ScriptRunner.Run(options.ScriptFile!, options.Seed, options.DataDir, Console.Out, (seed, dir) =>
            {
                var game = new HeadlessGame(seed, dir, new GameOptions { StartLevel = 0, AssetsFolder = assets }, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), sound, log);
                game.DrawFrame = scene =>
                {
                    renderer.DrawToWindow(scene);
                    StopIfClosed();
                };
                game.Screenshot = path => renderer.SaveScreenshot(game.Scene, path, out var shotError) ? null : shotError;
                return game;
            });

            // The script's clock runs ahead of real time: let the last sounds play out before closing.
            audio.WaitUntilQuiet(TimeSpan.FromSeconds(3));
            return code;
        }
        catch (WindowClosedException e)
        {
            Console.Error.WriteLine("vantor: " + e.Message);
            return WindowClosedExitCode;
        }
        catch (StorageUnavailableException e)
        {
            Console.Error.WriteLine("vantor: " + e.Message);
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
            CloseAudio(audio, log);
        }
    }

    /// <summary>Frees what needs the window's GL context; the sound device is closed after the window (see <see cref="CloseAudio"/>).</summary>
    public void Dispose() => renderer.Dispose();

    // Ends a window script as soon as the window's close button is pressed.
    private static void StopIfClosed()
    {
        if (Raylib.WindowShouldClose())
        {
            throw new WindowClosedException();
        }
    }

    /// <summary>
    /// Closes the sound device with a bounded wait: the window is already gone, and a back end
    /// stuck on a dead sound server (its worker never ends) must not keep the process alive.
    /// </summary>
    private static void CloseAudio(RaylibAudioOutput? audio, ILog log)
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

    private static string? OpenWindow(CommandLine options, WindowPlacement? placement = null)
    {
        if (CreateWindow(options, hidden: placement is not null) is { } error)
        {
            return error;
        }

        FinishWindow(options, placement);
        return null;
    }

    private static string? CreateWindow(CommandLine options, bool hidden, Action? onRefused = null)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.BenchFrames is null)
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
            if (OperatingSystem.IsLinux())
            {
                WindowLog.Begin(onRefused);
            }

            Raylib.InitWindow(options.Width, options.Height, Title);
            if (!Raylib.IsWindowReady())
            {
                return "the display or its OpenGL 3.3 driver refused it (see the warnings above).";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the graphics library could not be loaded ({e.Message}).";
        }
        finally
        {
            if (OperatingSystem.IsLinux())
            {
                WindowLog.End();
            }
        }

        return null;
    }

    private static void FinishWindow(CommandLine options, WindowPlacement? placement)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (placement is not null)
        {
            placement.Place();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            SettleFullScreen();
        }
    }

    // The full-screen size reaches raylib with the window's next events and the GL driver's
    // buffers at the next swap: wait for both, so the first frame is drawn at the screen's size.
    private static void SettleFullScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var waited = Stopwatch.StartNew();
        while ((Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) && waited.Elapsed < FullScreenWait)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(5);
        }

        for (var i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
    }

    private int Loop()
    {
        if (options.BenchScene is SyntheticScenes.Bare or SyntheticScenes.Still)
        {
            return StillLoop(options.BenchScene == SyntheticScenes.Bare);
        }

        var benchFrames = options.BenchFrames;
        var everyFrame = options.Frames is not null || benchFrames is not null;
        var frameTimes = benchFrames is { } n ? new List<double>(n) : null;
        var drawn = 0;
        var drawnVersion = -1L;
        var lastDrawTime = 0.0;
        var lastTick = 0.0;
        var nextTick = 0.0;
        double? firstFrame = null;

        while (true)
        {
            var iterationStart = clock.Elapsed.TotalSeconds;
            PollInput(iterationStart);
            if (closeAsked || platform.QuitRequested || benchScreen?.Done == true)
            {
                break;
            }

            WatchWindow();
            var now = clock.Elapsed.TotalSeconds;
            placement?.Track(now);
            var interval = benchFrames is not null ? 0 : FramePacer.FrameInterval(Scene.Clock.TargetFrameRate);
            var urgent = pointer.HasEvents || Keyboard.HasKeys || forceDraw || everyFrame;
            if (!FramePacer.Due(now, lastTick, nextTick, interval, urgent))
            {
                // Half a second into a rest with a timed step to come (the level timer), keep the
                // 3-D picture for the UI-only frames it will bring; a screen with nothing to come keeps none.
                if (!everyFrame && renderer.WorldToKeep(Scene) && now - lastDrawTime > KeepWorldAfterSeconds && Scene.SecondsUntilNextWake() < KeepWorldWithin)
                {
                    renderer.KeepWorldNow(Scene);
                }

                if (wait.WakesOnInput)
                {
                    wait.Sleep(FramePacer.WaitMilliseconds(now, lastTick, nextTick, interval, urgent));
                    continue;
                }

                var attention = now < engagedUntil ? FramePacer.Attention.Engaged
                    : focused || Raylib.IsCursorOnScreen() ? FramePacer.Attention.Resting
                    : FramePacer.Attention.Background;
                wait.Sleep(FramePacer.SleepMilliseconds(now, lastTick, nextTick, interval, urgent, attention));
                continue;
            }

            var dt = (float)(drawn == 0 && lastTick == 0 ? 0 : now - lastTick);
            lastTick = now;
            pointer.Flush(Scene.Input, Scene.Canvas);
            Keyboard.Flush(Scene.Input);
            benchScreen?.Step(Scene, now);
            Scene.Tick(dt);
            var draw = everyFrame || forceDraw || Scene.Changes.Version != drawnVersion;
            if (draw && !minimized)
            {
                renderer.DrawToWindow(Scene);
                drawnVersion = Scene.Changes.Version;
                forceDraw = false;
                ReadInput(clock.Elapsed.TotalSeconds);
                drawn++;
                lastDrawTime = clock.Elapsed.TotalSeconds;
                benchScreen?.FrameDrawn();
                if (firstFrame is null)
                {
                    firstFrame = clock.Elapsed.TotalSeconds;
                    MallocTuning.Settle();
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

    private static bool Shift() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private void PollInput(double now)
    {
        Raylib.PollInputEvents();
        ReadInput(now);
    }

    // What the last poll brought: raylib's own poll inside EndDrawing counts too, so this also
    // runs after every drawn frame (its key queue and wheel are cleared at the next poll).
    private void ReadInput(double now)
    {
        // Raylib clears the close flag at its next poll: a close seen by the poll inside
        // EndDrawing would be lost if only the loop's own poll were asked.
        closeAsked |= Raylib.WindowShouldClose();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var before = pointer.Pending.Count;
        var wheel = Raylib.GetMouseWheelMove();
        pointer.Sample(down, Raylib.GetMousePosition(), wheel);
        var onScreen = Raylib.IsCursorOnScreen();
        var active = down || pointer.Pending.Count != before || onScreen != cursorOnScreen;
        cursorOnScreen = onScreen;

        // A press, the wheel or a key is the player's; the pointer found over the window at the
        // start is not (its enter and first position arrive unasked).
        var pressed = down || wheel != 0;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            active = true;
            pressed = true;
            var key = (KeyboardKey)code;
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                Raylib.ToggleBorderlessWindowed();
                forceDraw = true;
            }
            else
            {
                Keyboard.Add(key, Shift());
            }
        }

        foreach (var held in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(held))
            {
                Keyboard.Add(held, Shift());
                active = true;
            }
        }

        if (active)
        {
            engagedUntil = now + FramePacer.EngagedSeconds;
        }

        if (pressed)
        {
            audio.Open();
        }
    }

    // Size, focus and minimised state: a change redraws (the picture may have been lost) and refits;
    // the game hears whether the window still has the player.
    private void WatchWindow()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != width || h != height)
        {
            width = w;
            height = h;
            FitToWindow();
            forceDraw = true;
        }

        var f = Raylib.IsWindowFocused();
        var m = Raylib.IsWindowMinimized();
        if (f != focused || m != minimized)
        {
            focused = f;
            minimized = m;
            forceDraw = true;
            Scene.Canvas?.GameObject.GetComponent<MainCanvas>()?.ApplicationFocus(f && !m);
        }
    }

    private void FitToWindow()
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        Scene.SetScreenSize(width, height);
    }

    // The still references: the board as two seconds of game time leave it, then only its meshes
    // drawn, frame after frame (until the window closes when no count is given), with no tick, no
    // UI and no input handled: by raylib's own calls (bare) or by this renderer (still).
    private int StillLoop(bool raylibCalls)
    {
        for (var i = 0; i < StillSettleTicks; i++)
        {
            Scene.Tick(1f / 60f);
            Scene.EndFrame();
        }

        using var bare = renderer.Bare(Scene);
        var frames = options.BenchFrames ?? options.Frames;
        var frameTimes = new List<double>();
        var drawn = 0;
        double? firstFrame = null;
        while ((frames is null || drawn < frames) && !Raylib.WindowShouldClose())
        {
            var start = clock.Elapsed.TotalSeconds;
            renderer.DrawStill(Scene, raylibCalls ? bare : null);
            var end = clock.Elapsed.TotalSeconds;
            drawn++;
            if (firstFrame is null)
            {
                firstFrame = end;
                MallocTuning.Settle();
            }

            if (options.BenchFrames is not null)
            {
                frameTimes.Add(end - start);
            }
        }

        var code = 0;
        if (options.Screenshot is { } shot && !renderer.SaveStillScreenshot(Scene, raylibCalls ? bare : null, shot, out var error))
        {
            Console.Error.WriteLine("vantor: " + error);
            code = 1;
        }

        if (options.BenchFrames is not null)
        {
            Report(frameTimes, firstFrame, bare.Count);
        }

        return code;
    }

    private void Report(List<double> frameTimes, double? firstFrame, int? meshesDrawn = null)
    {
        var ms = frameTimes.Select(t => t * 1000).Order().ToList();
        double Percentile(double p) => ms.Count == 0 ? 0 : ms[Math.Clamp((int)Math.Ceiling(p * ms.Count) - 1, 0, ms.Count - 1)];
        var sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - (clock.Elapsed.TotalSeconds - (firstFrame ?? 0)) * 1000;
        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Format(c, "frames {0} at {1}x{2}, {3} meshes drawn per frame", ms.Count, width, height, meshesDrawn ?? renderer.LastDrawCount));
        Console.Out.WriteLine(string.Format(c, "frame time median {0:F2} ms, 95th percentile {1:F2} ms, max {2:F2} ms", Percentile(0.5), Percentile(0.95), ms.Count == 0 ? 0 : ms[^1]));
        Console.Out.WriteLine(string.Format(c, "first frame drawn {0:F0} ms after the process started", sinceProcessStart));
    }
}
