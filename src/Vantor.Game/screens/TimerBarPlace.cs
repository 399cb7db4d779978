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

    private float[] home = [];
    private Vector2 lastScreen;
    private float lastEdge = float.NaN;

    public override void Start()
    {
        home = placed.Select(p => p.AnchoredPosition.X).ToArray();
        GameObject.Scene.ScreenSizeChanged += _ => Place();
    }

    public override void Update()
    {
        base.Update();
        Place();
    }

    private void Place()
    {
        var scene = GameObject.Scene;
        if (scene.Canvas is not { } canvas || scene.MainCamera is not { } camera || home.Length != placed.Length)
        {
            return;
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
