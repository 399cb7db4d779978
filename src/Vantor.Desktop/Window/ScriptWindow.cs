using Raylib_cs;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Native.Linux;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;
using Vantor.Headless;
using Vantor.Headless.Script;

namespace Vantor.Desktop.Window;

/// <summary>
/// A play script run in the window: the script's clock as headless (frames of 1/60 s), each frame
/// drawn, sounds played, and 'screenshot FILE' saving the last drawn frame. The window starts as
/// the game's does (<see cref="WindowStart"/>).
/// </summary>
public static class ScriptWindow
{
    /// <summary>The exit code of a window script stopped by closing the window.</summary>
    public const int WindowClosedExitCode = 3;

    public static int Run(CommandLine options)
    {
        var log = new ConsoleLog();
        options = WindowStart.AtLeastMinimum(options, Console.Error);
        if (WindowStart.Open(options, hidden: false) is { } error)
        {
            Console.Error.WriteLine("vantor: cannot open a window: " + error);
            return 1;
        }

        WindowStart.Finish(options, placement: null);
        RaylibAudioOutput? audio = null;
        try
        {
            audio = new RaylibAudioOutput(log);
            var sound = audio;
            var assets = AssetFolder.Locate();
            using var renderer = new FrameRenderer(assets, log);
            var firstFrame = true;
            var code = ScriptRunner.Run(options.ScriptFile!, options.Seed, options.DataDir, Console.Out, (seed, dir) =>
            {
                var game = new HeadlessGame(SqliteStores.Open, seed, dir, new GameOptions { StartLevel = 0, AssetsFolder = assets }, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), sound, log);
                game.DrawFrame = scene =>
                {
                    renderer.DrawToWindow(scene);
                    if (firstFrame)
                    {
                        firstFrame = false;
                        NativeStart.FirstFrameDrawn();
                    }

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
            return e.ExitCode;
        }
        finally
        {
            Raylib.CloseWindow();
            WindowStart.CloseAudio(audio, log);
        }
    }

    // Ends a window script as soon as the window's close button is pressed.
    private static void StopIfClosed()
    {
        if (Raylib.WindowShouldClose())
        {
            throw new WindowClosedException();
        }
    }
}
