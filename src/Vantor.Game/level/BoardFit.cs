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
        }

        foreach (var o in scene.AllObjects())
        {
            if (o.GetComponent<BgScale>() is not null && scene.MainCamera is { } view)
            {
                o.Transform.LocalScale = BgScale.Scale(view.OrthographicSize, view.Aspect);
            }
        }

        if (!MainCanvas.Main.IsStarted)
        {
            return;
        }

        var world = MainObjControl.Instant;
        var builder = world.cubeCreater;
        var maker = world.meshMaker;
        var board = world.typeAction;

        builder.defaultX = BoardSetup.DefaultX;
        world.camScript.Preload();
        var (drop, shift) = CuberCreater.ScreenFit(width, height);
        builder.defaultX -= drop;
        if (builder.cam is not null && shift != 0f)
        {
            builder.cam.Position += new Vector3(shift, 0f, 0f);
        }

        // The plates keep their world size: the board's x scale is built into their meshes.
        var plates = new List<(Transform Plate, Vector3 WorldScale)>();
        foreach (var tile in builder.listScipt)
        {
            if (tile is null)
            {
                continue;
            }

            foreach (var r in new[] { tile.faceRender, tile.faceBgRender, tile.stateBGRender })
            {
                plates.Add((r.Transform, r.Transform.LossyScale));
            }
        }

        builder.Transform.LocalScale = new Vector3(builder.defaultX, 1f, 1f);
        builder.newBarScale = builder.Transform.LocalScale.X;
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
}
