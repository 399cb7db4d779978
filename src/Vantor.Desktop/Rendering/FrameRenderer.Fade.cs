using Raylib_cs;
using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The scene's <see cref="ScreenFade"/>: the picture faded from, drawn over the new frames with
/// less and less cover. From the last frame: while the scene holds, each whole frame drawn is
/// copied (colour only), and the copy of the frame before the change is the one faded from. From
/// the backdrop: the world's backdrop pass alone, drawn into a picture of its own at the change.
/// Both are freed as the fade ends.
/// </summary>
public sealed partial class FrameRenderer
{
    private (uint Framebuffer, uint Texture, int Width, int Height) held;
    private bool heldValid;
    private (uint Framebuffer, uint Texture, int Width, int Height) fadeFrom;
    private RenderTexture2D backdropPicture;
    private ScreenFadeFrom fadeKind;
    private long fadeSeen;

    /// <summary>Whether a picture to fade from is drawn over the frames now.</summary>
    public bool Fading => fadeFrom.Texture != 0 || backdropPicture.Id != 0;

    // At a new fade, takes the picture it fades from; at its end, lets the pictures go.
    private void BeginFade(Scene scene, int width, int height)
    {
        var fade = scene.ScreenFade;
        if (fade.Count != fadeSeen)
        {
            fadeSeen = fade.Count;
            DropFade();
            fadeKind = fade.From;
            if (fade.From == ScreenFadeFrom.LastFrame)
            {
                if (heldValid && held.Width == width && held.Height == height)
                {
                    fadeFrom = held;
                    held = default;
                }
            }
            else if (worldShown && scene.MainCamera is { } camera)
            {
                backdropPicture = Raylib.LoadRenderTexture(width, height);
                Raylib.BeginTextureMode(backdropPicture);
                Raylib.ClearBackground(GlSpace.Color(camera.BackgroundColor with { A = 1 }));
                world.Draw(camera, backdropsOnly: true);
                Raylib.EndTextureMode();
            }

            heldValid = false;
        }

        if (!fade.Running)
        {
            DropFade();
        }

        if (!fade.Holding)
        {
            DropHeld();
        }
    }

    // The picture faded from, over what is drawn so far: the backdrop under the UI, the last frame over it.
    private void DrawFade(Scene scene, bool overUi)
    {
        var cover = scene.ScreenFade.Cover;
        if (cover <= 0 || !worldShown && !overUi)
        {
            return;
        }

        if (!overUi && backdropPicture.Id != 0)
        {
            var t = backdropPicture.Texture;
            Raylib.BeginShaderMode(shaders.Screen.Shader);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), default, 0, Raylib_cs.Color.White with { A = (byte)(255 * cover) });
            Raylib.EndShaderMode();
        }
        else if (overUi && fadeFrom.Texture != 0)
        {
            // The copied picture's alpha is whatever the frame's blending left: it is drawn opaque, at the cover's alpha.
            Raylib.BeginShaderMode(shaders.Opaque.Shader);
            var t = new Texture2D { Id = fadeFrom.Texture, Width = fadeFrom.Width, Height = fadeFrom.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), default, 0, Raylib_cs.Color.White with { A = (byte)(255 * cover) });
            Raylib.EndShaderMode();
        }
    }

    // While the scene holds, a copy of the whole frame just drawn.
    private void HoldFrame(Scene scene, int width, int height)
    {
        if (!scene.ScreenFade.Holding)
        {
            return;
        }

        if (held.Framebuffer != 0 && (held.Width != width || held.Height != height))
        {
            DropHeld();
        }

        if (held.Framebuffer == 0)
        {
            held = LoadPicture(width, height);
            if (held.Framebuffer == 0)
            {
                DropHeld();
                return;
            }
        }

        Copy(0, held.Framebuffer, width, height);
        heldValid = true;
    }

    private void DropHeld()
    {
        heldValid = false;
        Unload(ref held);
    }

    private void DropFade()
    {
        Unload(ref fadeFrom);
        if (backdropPicture.Id != 0)
        {
            Raylib.UnloadRenderTexture(backdropPicture);
            backdropPicture = default;
        }
    }

    // A colour picture of this size to draw or copy into; all 0 when the driver will not make it.
    private static unsafe (uint Framebuffer, uint Texture, int Width, int Height) LoadPicture(int width, int height)
    {
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var picture = (framebuffer, texture, width, height);
        if (texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Unload(ref picture);
        }

        return picture;
    }

    private static void Unload(ref (uint Framebuffer, uint Texture, int Width, int Height) picture)
    {
        if (picture.Framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(picture.Framebuffer);
        }

        if (picture.Texture != 0)
        {
            Rlgl.UnloadTexture(picture.Texture);
        }

        picture = default;
    }

    private void DisposeFade()
    {
        DropHeld();
        DropFade();
    }
}
