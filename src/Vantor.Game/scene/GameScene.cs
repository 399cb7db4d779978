using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// Builds the whole game scene: the world root with the board, the line and the sounds,
/// and the screen root. The start-up itself runs in the first frame (MainCanvas.Start).
/// </summary>
public static class GameScene
{
    public static Scene Build(ServiceSet services, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var scene = Scene.Create(services);

        var worldObject = new GameObject("MainObjControl");
        var world = worldObject.AddComponent<MainObjControl>();
        AudioSetup.Build();
        var pictures = BoardSetup.Build(world, options);
        EffectsSetup.Build(world);
        BuildCursor();

        var canvasObject = new GameObject("MainCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // The HUD strip and the timer bar beside it, and the panels' heights, always fit.
        canvas.MinimumLogicalSize = ScreenValues.MinimumCanvas;
        canvas.SetScreenSize(services.Platform.ScreenWidth, services.Platform.ScreenHeight);
        scene.Canvas = canvas;
        BoardFit.Listen(scene);
        var main = canvasObject.AddComponent<MainCanvas>();
        main.textures1 = pictures.Set1;
        main.textures2 = pictures.Set2;
        main.openLevel = options.StartLevel;
        main.howToPlayFirst = options.HowToPlayOnFirstStart;
        ScreensSetup.Build(canvasObject, main, world);
        PlatformSetup.Build(canvasObject);

        // The fader covers everything, the toast included.
        main.faderScript.Transform.SetAsLastSibling();
        return scene;
    }

    public const string CursorName = "Board Cursor";

    /// <summary>Keyboard cursor: a bright green frame around the tile under it.</summary>
    public static readonly Color CursorColor = new(0.1f, 0.9f, 0.55f);

    private static void BuildCursor()
    {
        var o = new GameObject(CursorName);
        o.AddComponent<MeshFilter>().SharedMesh = BoardCursor.FrameMesh(0.1f);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = new Material(ShaderContract.TextureAlpha, "cursor") { Color = CursorColor, RenderOrder = 4 };
        renderer.Enabled = false;
        o.AddComponent<BoardCursor>().frame = renderer;
    }
}
