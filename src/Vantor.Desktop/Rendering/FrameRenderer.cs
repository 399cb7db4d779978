using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Desktop.Bench;
using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// One frame of a scene: the 3-D passes, the lines over them and the UI over everything; to the
/// window, or into a texture saved as a PNG.
/// </summary>
public sealed partial class FrameRenderer : IDisposable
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

    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // The 3-D picture of the last frame that changed it, kept for frames that change only the UI.
    private RenderTexture2D cache;
    private bool cacheValid;
    private long drawnWorld = -1;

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

    /// <summary>
    /// Frames that change only the UI (a timer step, a button's press) put the kept 3-D picture
    /// back instead of drawing every mesh again. Off for multisampled windows, whose picture a
    /// texture would not match.
    /// </summary>
    public bool KeepWorld { get; set; } = true;

    public void DrawToWindow(Scene scene)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Prepare(scene, width, height);
        var worldVersion = ChangeTracker.WorldVersion;
        if (!KeepWorld || !worldShown || worldVersion != drawnWorld || width <= 0 || height <= 0)
        {
            // The world moved (or a panel hides it): straight to the window; the kept picture is out of date.
            drawnWorld = worldVersion;
            cacheValid = false;
            Raylib.BeginDrawing();
            Body(scene);
            Raylib.EndDrawing();
            prepared.ReleaseUntaken();
            return;
        }

        if (!cacheValid || cache.Texture.Width != width || cache.Texture.Height != height)
        {
            KeepPicture(scene, width, height);
        }

        DrawKept(scene, width, height);
    }

    // The kept picture, then the UI over it.
    private void DrawKept(Scene scene, int width, int height)
    {
        Raylib.BeginDrawing();
        // Copied as it is, alpha and all, as if the passes had just drawn it: a framebuffer
        // copy, which software renderers do as a plain copy rather than as a textured quad.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, cache.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        ui.Draw(scene.Canvas);
        Raylib.EndDrawing();
        prepared.ReleaseUntaken();
    }

    /// <summary>Whether the last frame's 3-D picture could be kept and is not yet.</summary>
    public bool WorldToKeep => KeepWorld && !cacheValid && drawnWorld == ChangeTracker.WorldVersion;

    /// <summary>
    /// Keeps the 3-D picture of the last frame now, while nothing is being drawn, and shows the
    /// frame again from it, so the next frame that changes only the UI is cheap. Does nothing
    /// when it is kept already or the world has changed since that frame.
    /// </summary>
    public void KeepWorldNow(Scene scene)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (!WorldToKeep || width <= 0 || height <= 0)
        {
            return;
        }

        Prepare(scene, width, height);
        if (!worldShown)
        {
            return;
        }

        KeepPicture(scene, width, height);

        // The same picture once more the new way: the software renderer builds what it needs
        // for it now rather than in the next frame.
        DrawKept(scene, width, height);
    }

    // Draws the 3-D passes and the lines into the kept picture.
    private void KeepPicture(Scene scene, int width, int height)
    {
        if (cache.Id != 0 && (cache.Texture.Width != width || cache.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(cache);
            cache = default;
        }

        if (cache.Id == 0)
        {
            cache = Raylib.LoadRenderTexture(width, height);
        }

        Raylib.BeginTextureMode(cache);
        World(scene);
        Raylib.EndTextureMode();
        cacheValid = true;
    }

    /// <summary>
    /// Collects the scene's 3-D passes once, for the still references (see <see cref="BareFrame"/>):
    /// the returned frame draws them as a bare raylib program would, <see cref="DrawStill"/> through
    /// this renderer.
    /// </summary>
    public BareFrame Bare(Scene scene)
    {
        Prepare(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return new BareFrame(scene.MainCamera, world.Drawn(), meshes, shaders, textures);
    }

    /// <summary>
    /// One frame to the window of the 3-D passes collected by <see cref="Bare"/>: through raylib's
    /// own calls when <paramref name="bare"/> is given, else through this renderer. No UI.
    /// </summary>
    public void DrawStill(Scene scene, BareFrame? bare)
    {
        Raylib.BeginDrawing();
        Still(scene, bare);
        Raylib.EndDrawing();
    }

    /// <summary>The frame of <see cref="DrawStill"/> written as a PNG, as <see cref="SaveScreenshot"/> does.</summary>
    public bool SaveStillScreenshot(Scene scene, BareFrame? bare, string path, out string? error) =>
        Save(() => Still(scene, bare), path, out error);

    /// <summary>Draws the scene into a texture of the window's size and writes it as a PNG; false with a reason when it cannot.</summary>
    public bool SaveScreenshot(Scene scene, string path, out string? error)
    {
        Prepare(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? SaveFromWindow(() => Body(scene), path, out error) : Save(() => Body(scene), path, out error);
    }

    // A multisampled window: a texture target would have one sample a pixel, so the frame is drawn
    // into the window and read back from it (the read resolves the samples) before it is shown.
    private static bool SaveFromWindow(Action draw, string path, out string? error)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return Export(image, path, out error);
    }

    private static bool Save(Action draw, string path, out string? error)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            draw();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            return Export(image, path, out error);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    // Writes the picture as an RGB PNG and frees it.
    private static bool Export(Raylib_cs.Image image, string path, out string? error)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        var ok = folder is not null && Directory.Exists(folder) && Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        error = ok ? null : $"cannot write the screenshot '{full}'";
        return ok;
    }

    // raylib's own framebuffer copy (the binding declares it without its arguments).
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (cache.Id != 0)
        {
            Raylib.UnloadRenderTexture(cache);
            cache = default;
        }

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
        World(scene);
        ui.Draw(scene.Canvas);
    }

    private void Still(Scene scene, BareFrame? bare)
    {
        if (bare is not null)
        {
            bare.Draw();
        }
        else
        {
            World(scene);
        }
    }

    private void World(Scene scene)
    {
        var clear = scene.MainCamera?.BackgroundColor ?? Engine.Color.Black;
        Raylib.ClearBackground(GlSpace.Color(clear with { A = 1 }));
        if (worldShown)
        {
            world.Draw(scene.MainCamera);
            lines.Composite();
        }
    }
}
