using System.Numerics;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Game.Level;

/// <summary>
/// Fits the board, camera and backdrop to a new window shape, the same way the start-up fit
/// does: the camera placement from the view size, the narrower board on squarer screens, and
/// the backdrop stretched over the view. It follows the scene's screen-size event.
/// </summary>
public static class BoardFit
{
    // A board that has to be fitted across the view gets this much room: 6 % on either side,
    // where the timer bar and its clock stand.
    private const float ViewMargin = 1.12f;
    /// <summary>Refits whenever the scene's screen size changes.</summary>
    public static void Listen(Scene scene) => scene.ScreenSizeChanged += size => Refit(size.PixelWidth, size.PixelHeight);

    public static void Refit(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var scene = Scene.Current;
        if (scene.MainCamera is { } camera)
        {
            camera.Aspect = width / (float)height;
            camera.OrthographicSize = BoardSetup.OrthographicSize;
        }

        FitBackdrops();
        if (!MainCanvas.Main.IsStarted)
        {
            return;
        }

        var world = MainObjControl.Instant;
        var builder = world.cubeCreater;
        var maker = world.meshMaker;
        var board = world.typeAction;

        // The plates keep their world size: the board's x scale is built into their meshes.
        var plates = new List<(Transform Plate, Vector3 WorldScale)>();
        foreach (var tile in builder.listScipt)
        {
            if (tile is null)
            {
                continue;
            }

            // A popping tile takes its own size back first, or its plates would keep the pop's.
            tile.EndPop();
            foreach (var r in new[] { tile.faceRender, tile.faceBgRender, tile.stateBGRender })
            {
                plates.Add((r.Transform, r.Transform.LossyScale));
            }
        }

        builder.defaultX = BoardSetup.DefaultX;
        world.camScript.Preload();
        builder.FitToScreen(width, height);
        maker.CreateFaceMesh(builder.defaultX * maker.x, maker.z, builder.defaultX);
        foreach (var tile in builder.listScipt)
        {
            if (tile is null)
            {
                continue;
            }

            tile.faceRender.GetComponent<MeshFilter>()!.SharedMesh = maker.faceMesh;
            tile.faceBgRender.GetComponent<MeshFilter>()!.SharedMesh = maker.faceMeshBg;
            tile.stateBGRender.GetComponent<MeshFilter>()!.SharedMesh = maker.faceMeshBg;
        }

        foreach (var (plate, worldScale) in plates)
        {
            plate.LocalScale = worldScale / plate.Parent!.LossyScale;
        }

        board.newBarScale = builder.newBarScale;
        board.maxR = (board.newBarScale * (board.row - 2) * 0.5f) + 0.2f;
        scene.Find(GameScene.CursorName)?.GetComponent<BoardCursor>()?.Place();
    }

    /// <summary>
    /// Centres the camera on the board and keeps the whole board across the view on narrow and
    /// portrait windows, where the fit above would cut rows off: the view then widens (a larger
    /// orthographic size) until the board and half its ring fit with a small margin.
    /// </summary>
    public static void KeepInView(CuberCreater builder)
    {
        if (Scene.Current.MainCamera is not { } camera || builder.cam is null)
        {
            return;
        }

        var half = (builder.numberRow - 1) * 0.5f * builder.Transform.LocalScale.X;
        var x = Vector3.Dot(builder.cam.Position - builder.Transform.Position, camera.Transform.Right);
        var needed = 2f * half * ViewMargin;
        if (needed > camera.ViewWidth)
        {
            camera.OrthographicSize = needed / (2f * camera.Aspect);
            FitBackdrops();
        }

        // The HUD runs across the top, so the board sits in the middle of the view.
        builder.cam.Position -= camera.Transform.Right * x;
    }

    // Stretches every backdrop over the main camera's view.
    private static void FitBackdrops()
    {
        var scene = Scene.Current;
        if (scene.MainCamera is not { } view)
        {
            return;
        }

        foreach (var o in scene.AllObjects())
        {
            if (o.GetComponent<BgScale>() is not null)
            {
                o.Transform.LocalScale = BgScale.Scale(view.OrthographicSize, view.Aspect);
            }
        }
    }
}
