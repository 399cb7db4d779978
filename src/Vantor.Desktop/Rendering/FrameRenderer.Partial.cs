using Raylib_cs;
using Vantor.Desktop.Native.Linux;
using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Frames drawn over what the window shows. Where the driver can show a part of the back buffer
/// without a swap, a frame in which the world stood still is shown that way, so the back buffer
/// keeps the whole picture on screen; the next such frame then draws (world and UI, clipped) and
/// shows only the area whose UI changed, found by comparing surveys of the UI. A clock step costs
/// its few pixels, and no kept copy of the 3-D picture is needed. Frames in which the world moves
/// are swapped as usual, after which the back buffer is not known until a whole frame is shown.
/// </summary>
public sealed partial class FrameRenderer
{
    private List<NodeLook> shownLooks = new();
    private List<NodeLook> nextLooks = new();

    // The back buffer holds the whole picture on screen, drawn at shownSize with the UI of shownLooks.
    private bool backBufferShown;
    private (int Width, int Height) shownSize;
    private bool? canShowParts;

    // The last frame was shown from the back buffer, not swapped.
    private bool shownBySubBuffer;

    private const int MaxRefusals = 3;
    private int refusals;

    /// <summary>A frame was not shown as drawn: the next one should be drawn soon, whole.</summary>
    public bool WholeFrameDue { get; private set; }

    /// <summary>The window's picture may have been lost or no longer matches (an expose, a resize): the next frame is whole.</summary>
    public void Invalidate() => backBufferShown = false;

    // Frames are drawn over the window's picture: the driver shows parts, and the picture on screen is
    // the one the renderer drew (one sample a pixel, no high-DPI scaling between them).
    private bool DrawsOver(int width, int height) =>
        KeepWorld && (canShowParts ??= SubBufferPresent.Available) && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;

    private void DrawOver(Scene scene, int width, int height, bool still, Action? beforeSwap)
    {
        Forget();

        // A driver learns the window's new size at a swap: after frames shown without one, a swap of
        // the picture already on screen comes first, or this frame would be drawn at the old size.
        if (shownBySubBuffer && shownSize != (width, height))
        {
            Raylib.SwapScreenBuffer();
            shownBySubBuffer = false;
        }

        Rectangle? part = null;
        if (still)
        {
            ui.Survey(scene.Canvas, nextLooks);
            var known = backBufferShown && beforeSwap is null && shownSize == (width, height)
                && !Fading && !scene.ScreenFade.Running && !scene.ScreenFade.Holding;
            part = known ? Changed(shownLooks, nextLooks, width, height) : null;
            (shownLooks, nextLooks) = (nextLooks, shownLooks);
        }

        WholeFrameDue = false;
        if (part is { } nothing && (nothing.Width <= 0 || nothing.Height <= 0))
        {
            // Nothing on screen changes: no frame.
            if (PollAfterFrame)
            {
                Raylib.PollInputEvents();
            }

            prepared.ReleaseUntaken();
            return;
        }

        lastFrameArea = part is { } drawn ? (long)drawn.Width * (long)drawn.Height : (long)width * height;
        Raylib.BeginDrawing();
        if (part is { } p)
        {
            Raylib.BeginScissorMode((int)p.X, (int)p.Y, (int)p.Width, (int)p.Height);
            ui.FrameClip = p;
        }

        World(scene);
        if (part is null && beforeSwap is not null)
        {
            StartDrawing();
        }

        DrawFade(scene, overUi: false);
        ui.Draw(scene.Canvas);
        DrawFade(scene, overUi: true);
        if (part is not null)
        {
            ui.FrameClip = null;
            Raylib.EndScissorMode();
        }

        HoldFrame(scene, width, height);
        if (still && beforeSwap is null)
        {
            // Shown from the back buffer, which keeps it: the next still frame can draw a part.
            var shown = part ?? new Rectangle(0, 0, width, height);
            Rlgl.DrawRenderBatchActive();
            if (SubBufferPresent.Show((int)shown.X, height - (int)(shown.Y + shown.Height), (int)shown.Width, (int)shown.Height))
            {
                backBufferShown = true;
                shownBySubBuffer = true;
                shownSize = (width, height);
            }
            else
            {
                // Refused: swapped instead, and the next frame is drawn whole, which the driver
                // then draws at the window's size. A driver that keeps refusing shows no parts.
                Raylib.SwapScreenBuffer();
                Refused();
            }

            if (PollAfterFrame)
            {
                Raylib.PollInputEvents();
            }
        }
        else
        {
            EndFrame(beforeSwap);
            backBufferShown = false;
            shownBySubBuffer = false;
            shownLooks.Clear();
        }

        prepared.ReleaseUntaken();
    }

    private void Refused()
    {
        backBufferShown = false;
        shownBySubBuffer = false;
        shownLooks.Clear();
        WholeFrameDue = true;
        if (++refusals >= MaxRefusals)
        {
            canShowParts = false;
        }
    }

    // The window pixels (whole, inside the window) where two surveys differ; empty when they do
    // not; null when they name other objects (a panel opened or closed): the whole window.
    private static Rectangle? Changed(List<NodeLook> before, List<NodeLook> after, int width, int height)
    {
        if (before.Count != after.Count)
        {
            return null;
        }

        Rectangle area = default;
        for (var i = 0; i < after.Count; i++)
        {
            var (was, now) = (before[i], after[i]);
            if (was.Object != now.Object)
            {
                return null;
            }

            if (was.Look != now.Look || !was.Area.Equals(now.Area))
            {
                area = UiRenderer.Union(area, UiRenderer.Union(was.Area, now.Area));
            }
        }

        if (area.Width <= 0 || area.Height <= 0)
        {
            return default(Rectangle);
        }

        var x0 = Math.Clamp((int)MathF.Floor(area.X), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(area.Y), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(area.X + area.Width), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(area.Y + area.Height), 0, height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
