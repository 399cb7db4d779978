using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Desktop.Native.Linux;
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

    // The 3-D picture, copied from a frame drawn while the world stood still, for the frames after
    // it that change only the UI. Colour only: nothing is drawn into it, it is only copied.
    private uint keptFramebuffer;
    private uint keptTexture;
    private int keptWidth;
    private int keptHeight;
    private bool keptValid;
    private bool warmed;

    // The 1×1 picture cleared at rest (LetGoOfDrawing); refused when the driver would not make it.
    private (uint Framebuffer, uint Texture, int Width, int Height) scratch;
    private bool scratchRefused;

    // The pixels the last drawn frame drew (its part, or the window), 0 once let go of.
    private long lastFrameArea;
    private long drawnWorld = -1;
    private Scene? drawnScene;
    private int drawnReplaced;

    /// <param name="prepared">Pictures already being prepared (by the start-up), or null.</param>
    public FrameRenderer(string assetsFolder, ILog log, PreparedPictures? prepared = null)
    {
        this.prepared = prepared ?? new PreparedPictures();
        shaders = new ShaderLibrary();
        meshes = new MeshCache();
        textures = new TextureCache(assetsFolder, log, this.prepared);
        fonts = new FontCache(assetsFolder, log, this.prepared);
        world = new SceneRenderer(shaders, meshes, textures);
        lines = new LineDrawer(shaders);
        ui = new UiRenderer(textures, fonts, shaders);
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastDrawCount => worldShown ? world.LastDrawCount : 0;

    /// <summary>A picture file is being loaded again with larger levels: the next frames should be drawn until it is in.</summary>
    public bool PicturesPending => textures.Upgrading;

    /// <summary>
    /// Frames that change only the UI (a timer step, a button's press) draw only what changed over
    /// the window's picture where the driver can show a part of it (see FrameRenderer.Partial.cs),
    /// else put a kept 3-D picture back instead of drawing every mesh again. Off for multisampled
    /// windows, whose picture a texture would not match.
    /// </summary>
    public bool KeepWorld { get; set; } = true;

    /// <summary>
    /// Whether a frame ends with raylib's input poll (its EndDrawing). Off, the frame is only drawn
    /// and shown, and the caller polls: each poll then sees the window's events first.
    /// </summary>
    public bool PollAfterFrame { get; set; } = true;

    private void EndFrame(Action? beforeSwap = null)
    {
        if (beforeSwap is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Finish();
            beforeSwap();
        }

        if (PollAfterFrame)
        {
            Raylib.EndDrawing();
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>
    /// Draws the frame to the window. <paramref name="beforeSwap"/>, when given, runs once the frame
    /// is drawn to its last pixel and before it is presented (a hidden window is shown there, so it
    /// maps with its picture ready).
    /// </summary>
    public void DrawToWindow(Scene scene, Action? beforeSwap = null)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Prepare(scene, width, height);
        BeginFade(scene, width, height);

        var worldVersion = scene.Changes.WorldVersion;
        var still = worldVersion == drawnWorld && scene == drawnScene && textures.Replaced == drawnReplaced;
        drawnWorld = worldVersion;
        drawnScene = scene;
        drawnReplaced = textures.Replaced;
        if (width > 0 && height > 0 && DrawsOver(width, height))
        {
            DrawOver(scene, width, height, still, beforeSwap);
            return;
        }

        lastFrameArea = (long)width * height;

        if (!KeepWorld || !worldShown || width <= 0 || height <= 0)
        {
            // Nothing to keep (a panel hides the world): the kept picture's memory goes.
            Forget();
            Raylib.BeginDrawing();
            Body(scene);
            HoldFrame(scene, width, height);
            EndFrame(beforeSwap);
            prepared.ReleaseUntaken();
            return;
        }

        Raylib.BeginDrawing();
        if (still && keptValid && keptWidth == width && keptHeight == height)
        {
            Copy(keptFramebuffer, 0, width, height);
        }
        else
        {
            World(scene);

            // A frame that is waited for (the first): the driver draws the world while the UI is
            // prepared. Once only: each hand-over made while the driver still draws takes another
            // of its frame buffers, kept with what it held for good (about 2 MiB at a level).
            if (beforeSwap is not null)
            {
                StartDrawing();
            }

            // The world stood still since the last frame (only the UI changes): this frame's
            // picture is kept for the next ones. It moved: the kept picture is out of date, and
            // its memory goes until the world rests again.
            if (still)
            {
                keptValid = Keep(width, height);
            }
            else
            {
                Forget();
            }
        }

        DrawFade(scene, overUi: false);
        ui.Draw(scene.Canvas);
        DrawFade(scene, overUi: true);
        HoldFrame(scene, width, height);
        EndFrame(beforeSwap);
        prepared.ReleaseUntaken();
    }

    // Waits until the GL driver has drawn everything asked of it (a software driver rasterises at
    // the swap otherwise).
    private static void Finish()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            GlxEntry.Finish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // Hands what is asked so far to the GL driver without waiting (a software driver's threads start
    // rasterising it while this thread goes on: decoding waits, uploads, shader compiles).
    private static void StartDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Flush();
    }

    private static void Flush()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            GlxEntry.Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Between frames, at rest: the software GL driver (llvmpipe) keeps what it sorted of the last
    /// frame it drew (its triangles by screen tile) until it draws again, several MiB after a frame of
    /// the whole window. Clearing a 1×1 picture of our own and handing that over makes it let the
    /// last frame's go; a trim then gives the memory back. Any other driver just clears a pixel. Only
    /// after a frame that drew a quarter of the window or more: what a small part leaves is not worth
    /// waking the driver's threads for, and faulting back in at the next frame. On Linux only, where
    /// the software driver is met.
    /// </summary>
    public void LetGoOfDrawing()
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!OperatingSystem.IsLinux() || scratchRefused || lastFrameArea * 4 < (long)width * height)
        {
            return;
        }

        lastFrameArea = 0;

        if (scratch.Framebuffer == 0)
        {
            scratch = LoadPicture(1, 1);
            if (scratch.Framebuffer == 0)
            {
                scratchRefused = true;
                return;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(scratch.Framebuffer);
        Rlgl.ClearScreenBuffers();
        Flush();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Whether a picture of the 3-D passes is kept for the frames that change only the UI.</summary>
    public bool WorldKept => keptValid;

    // Copies the window's picture so far into the kept one, made at the window's size if it is not.
    private bool Keep(int width, int height)
    {
        if (keptFramebuffer != 0 && (keptWidth != width || keptHeight != height))
        {
            Forget();
        }

        if (keptFramebuffer == 0)
        {
            (keptFramebuffer, keptTexture, keptWidth, keptHeight) = LoadPicture(width, height);
            if (keptFramebuffer == 0)
            {
                KeepWorld = false;
                return false;
            }
        }

        Copy(0, keptFramebuffer, width, height);
        return true;
    }

    /// <summary>
    /// Makes the GL driver build what copying to and from the kept picture needs, with a picture
    /// of the window's size, so the first frames that keep and put back the picture do not (a
    /// software driver compiles code for a copy between new formats, and a one-pixel copy takes
    /// another way than a whole window's). For a moment when nothing else runs, once a frame has
    /// shown the world; the picture is freed again.
    /// </summary>
    public void WarmCopies()
    {
        // Screens that hide the world keep no picture: the work waits for one that shows it. Frames
        // drawn over the window's picture keep none.
        if (!KeepWorld || warmed || !worldShown || canShowParts == true)
        {
            return;
        }

        warmed = true;
        var (width, height) = (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var picture = LoadPicture(width, height);
        if (picture.Framebuffer != 0)
        {
            // The window's picture is drawn anew or put back whole by every frame: it may change.
            Copy(0, picture.Framebuffer, width, height);
            Copy(picture.Framebuffer, 0, width, height);
            Finish();
        }

        Unload(ref picture);
    }

    // A framebuffer copy, alpha and all, which software renderers do as a plain copy rather than
    // as a textured quad; what is batched so far is drawn first.
    private static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private void Forget()
    {
        keptValid = false;
        if (keptFramebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(keptFramebuffer);
            keptFramebuffer = 0;
        }

        if (keptTexture != 0)
        {
            Rlgl.UnloadTexture(keptTexture);
            keptTexture = 0;
        }
    }

    /// <summary>Draws the scene into a texture of the window's size and writes it as a PNG; false with a reason when it cannot.</summary>
    public bool SaveScreenshot(Scene scene, string path, out string? error)
    {
        Prepare(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), waitForPictures: true);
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

    /// <summary>Draws into a texture of the window's size and writes it as a PNG; false with a reason when it cannot.</summary>
    internal static bool Save(Action draw, string path, out string? error)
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
        Forget();
        Unload(ref scratch);
        DisposeFade();
        lines.Dispose();
        prepared.Dispose();
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }

    /// <summary>The meshes, programs and pictures the 3-D passes draw with (for the still references).</summary>
    internal (SceneRenderer World, MeshCache Meshes, ShaderLibrary Shaders, TextureCache Textures) Parts => (world, meshes, shaders, textures);

    /// <summary>
    /// Collects what the next frame of the scene draws, at this size. A picture file that must be
    /// loaded again with larger levels is waited for when <paramref name="waitForPictures"/>.
    /// </summary>
    internal void Prepare(Scene scene, int width, int height, bool waitForPictures = false)
    {
        world.Collect(scene);
        textures.BeginFrame();

        // A full-screen opaque panel (the home screen, the level table) hides the 3-D: it is not
        // drawn, so its pictures, meshes and shaders wait until it shows.
        worldShown = !UiRenderer.CoversScreen(scene.Canvas);
        if (worldShown)
        {
            world.WantPictures(scene.MainCamera, height);
        }

        ui.Want(scene.Canvas);
        textures.EndPrepare(waitForPictures);
        lines.Prepare(worldShown ? world.Lines : [], scene.MainCamera, width, height);
    }

    private void Body(Scene scene)
    {
        World(scene);
        DrawFade(scene, overUi: false);
        ui.Draw(scene.Canvas);
        DrawFade(scene, overUi: true);
    }

    /// <summary>The 3-D passes and their lines, over the camera's background.</summary>
    internal void World(Scene scene)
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
