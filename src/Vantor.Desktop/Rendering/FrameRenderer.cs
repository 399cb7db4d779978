using Raylib_cs;
using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// One frame of a scene: the 3-D passes, the lines over them and the UI over everything; to the
/// window, or into a texture saved as a PNG.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly ShaderLibrary shaders;
    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly SceneRenderer world;
    private readonly LineDrawer lines;
    private readonly UiRenderer ui;
    private readonly PreparedPictures prepared;
    private bool worldShown;

    /// <param name="prepared">Pictures already being prepared (by the start-up), or null.</param>
    public FrameRenderer(string assetsFolder, ILog log, PreparedPictures? prepared = null)
    {
        this.prepared = prepared ?? new PreparedPictures();
        shaders = new ShaderLibrary();
        meshes = new MeshCache();
        textures = new TextureCache(assetsFolder, log, this.prepared);
        fonts = new FontCache(assetsFolder, log, this.prepared);
        world = new SceneRenderer(shaders, meshes, textures);
        lines = new LineDrawer();
        ui = new UiRenderer(textures, fonts);
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastDrawCount => worldShown ? world.LastDrawCount : 0;

    public void DrawToWindow(Scene scene)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Prepare(scene, width, height);
        Raylib.BeginDrawing();
        Body(scene);
        Raylib.EndDrawing();
        prepared.ReleaseUntaken();
    }

    /// <summary>Draws the scene into a texture of the window's size and writes it as a PNG; false with a reason when it cannot.</summary>
    public bool SaveScreenshot(Scene scene, string path, out string? error)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Prepare(scene, width, height);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Body(scene);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            var ok = folder is not null && Directory.Exists(folder) && Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            error = ok ? null : $"cannot write the screenshot '{full}'";
            return ok;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        lines.Dispose();
        prepared.Dispose();
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }

    private void Prepare(Scene scene, int width, int height)
    {
        world.Collect(scene);

        // A full-screen opaque panel (the home screen, the level table) hides the 3-D: it is not
        // drawn, so its pictures, meshes and shaders wait until it shows.
        worldShown = !UiRenderer.CoversScreen(scene.Canvas);
        if (worldShown)
        {
            world.WantPictures();
        }

        ui.Want(scene.Canvas);
        lines.Prepare(worldShown ? world.Lines : [], scene.MainCamera, width, height);
    }

    private void Body(Scene scene)
    {
        var clear = scene.MainCamera?.BackgroundColor ?? Engine.Color.Black;
        Raylib.ClearBackground(GlSpace.Color(clear with { A = 1 }));
        if (worldShown)
        {
            world.Draw(scene.MainCamera);
            lines.Composite();
        }

        ui.Draw(scene.Canvas);
    }
}
