using Raylib_cs;
using Vantor.Desktop.Native.Linux;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Window;
using Vantor.Engine;

namespace Vantor.FrameBench;

/// <summary>
/// The still references: the board as two seconds of game time leave it, then only its meshes
/// drawn, frame after frame (until the window closes when no count is given), with no tick, no
/// UI and no input handled: by raylib's own calls (bare, see <see cref="BareFrame"/>) or by the
/// game's renderer (still).
/// </summary>
public static class StillLoop
{
    // Game time let pass before the board is taken: the level's opening is over.
    private const int SettleTicks = 120;

    public static int Run(RaylibHost host, bool raylibCalls, FrameTimes? times)
    {
        times?.Started = true;
        var scene = host.Scene;
        var renderer = host.Renderer;
        for (var i = 0; i < SettleTicks; i++)
        {
            scene.Tick(1f / 60f);
            scene.EndFrame();
        }

        using var bare = Bare(renderer, scene);
        var shown = raylibCalls ? bare : null;
        var frames = times is null ? host.Options.Frames : (int?)null;
        var drawn = 0;
        while ((times is null ? frames is null || drawn < frames : !times.Full) && !Raylib.WindowShouldClose())
        {
            var start = host.Now;
            Raylib.BeginDrawing();
            Still(renderer, scene, shown);
            Raylib.EndDrawing();
            var end = host.Now;
            if (drawn++ == 0)
            {
                NativeStart.FirstFrameDrawn();
                times?.FirstFrame();
            }

            times?.Add(end - start);
        }

        if (times is not null)
        {
            times.Last = (host.Width, host.Height, bare.Count);
        }

        if (host.Options.Screenshot is { } shot && !FrameRenderer.Save(() => Still(renderer, scene, shown), shot, out var error))
        {
            Console.Error.WriteLine("vantor: " + error);
            return 1;
        }

        return 0;
    }

    // The scene's 3-D passes collected once, for raylib's own calls.
    private static BareFrame Bare(FrameRenderer renderer, Scene scene)
    {
        renderer.Prepare(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (world, meshes, shaders, textures) = renderer.Parts;
        return new BareFrame(scene.MainCamera, world.Drawn(), meshes, shaders, textures);
    }

    private static void Still(FrameRenderer renderer, Scene scene, BareFrame? bare)
    {
        if (bare is not null)
        {
            bare.Draw();
        }
        else
        {
            renderer.World(scene);
        }
    }
}
