using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>
/// Keeps the timer bar and its clock beside the board's left edge: on a wide window the board
/// sits in the middle, and a bar at the window's edge would be far from it. Never closer to the
/// window's edge than where the scene put it; moves only when the window or the board did. It looks
/// in the frames that run anyway and when the window's size changes, and never keeps the scene awake.
/// </summary>
public sealed class TimerBarPlace : Behaviour
{
    /// <summary>The bar's frame and its clock, both anchored at the left edge.</summary>
    public RectTransform[] placed = [];

    /// <summary>Canvas units between the bar's middle and the board's left edge.</summary>
    public float gap = 44;

    /// <summary>What the bar stays left of (the HUD strip over the board), by <see cref="gap"/> less half the bar.</summary>
    public RectTransform? keepLeftOf;

    /// <summary>The bar's fill inside its frame (placed[0]): it gives up height with the frame.</summary>
    public RectTransform? fill;

    private float[] home = [];
    private Vector2 frameHome;
    private Vector2 frameSize;
    private Vector2 fillSize;
    private Vector2 lastScreen;
    private float lastEdge = float.NaN;

    public override void Start() => GameObject.Scene.ScreenSizeChanged += _ => Place();

    public override void Update()
    {
        base.Update();
        Place();
    }

    // A level shows the HUD once its board is built, later in the frame than Update: placed at
    // once, the bar is never drawn at its first place for a frame.
    public override void OnEnable() => Place();

    private void Place()
    {
        var scene = GameObject.Scene;
        if (scene.Canvas is not { } canvas || scene.MainCamera is not { } camera)
        {
            return;
        }

        if (home.Length != placed.Length)
        {
            // Where the scene put them, before the first move.
            home = placed.Select(p => p.AnchoredPosition.X).ToArray();
            if (placed.Length > 0 && fill is not null)
            {
                (frameHome, frameSize, fillSize) = (placed[0].AnchoredPosition, placed[0].SizeDelta, fill.SizeDelta);
            }
        }

        var edge = BoardLeft(camera);
        if (canvas.ScreenSize == lastScreen && edge == lastEdge)
        {
            return;
        }

        lastScreen = canvas.ScreenSize;
        lastEdge = edge;
        var x = (edge * canvas.LogicalSize.X) - gap;
        if (keepLeftOf is not null)
        {
            x = MathF.Min(x, keepLeftOf.WorldRect().X - (gap / 2));
        }

        for (var i = 0; i < placed.Length; i++)
        {
            var p = placed[i].AnchoredPosition;
            var wanted = MathF.Max(home[i], float.IsFinite(x) ? x : home[i]);
            if (p.X != wanted)
            {
                placed[i].AnchoredPosition = new Vector2(wanted, p.Y);
            }
        }

        FitHeight(canvas);
    }

    // A short canvas (a window wider than 16:9) would put the bar's top above the HUD strip's, at
    // the window's edge: the bar gives up that much height at its top, its bottom staying by the clock.
    private void FitHeight(Canvas canvas)
    {
        if (keepLeftOf is null || fill is null || placed.Length == 0)
        {
            return;
        }

        var frame = placed[0];
        var stripTop = keepLeftOf.WorldRect().Max.Y;
        var top = (canvas.LogicalSize.Y / 2) + frameHome.Y + (frameSize.Y / 2);
        var cut = Math.Clamp(top - stripTop, 0, frameSize.Y / 2);
        var size = new Vector2(frameSize.X, frameSize.Y - cut);
        if (frame.SizeDelta != size)
        {
            frame.SizeDelta = size;
            frame.AnchoredPosition = new Vector2(frame.AnchoredPosition.X, frameHome.Y - (cut / 2));
            fill.SizeDelta = new Vector2(fillSize.X, fillSize.Y - cut);
        }
    }

    // The board's left edge in the viewport (0 to 1): the first inner column's tiles, less half a tile.
    private static float BoardLeft(Camera camera)
    {
        var builder = MainObjControl.Instant.cubeCreater;
        if (builder.listPost.GetLength(0) < 3)
        {
            return float.NaN;
        }

        // The cell's place under the board, which tiles slide between but never leave.
        var world = builder.Transform.WorldMatrix;
        var half = Vector3.Transform(builder.listPost[1, 1] - new Vector3(0.5f, 0, 0), world);
        return camera.WorldToViewportPoint(half).X;
    }
}
