using System.Numerics;

namespace Vantor.Engine;

/// <summary>Lays the shown children out in rows of cells from the top-left corner.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Vector2 Padding { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>The height the laid-out children need.</summary>
    public float ContentHeight { get; private set; }

    public void Apply()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        var width = rt?.WorldRect().Width ?? 0;
        var columns = Columns > 0 ? Columns : Math.Max(1, (int)((width - Padding.X * 2 + Spacing.X) / (CellSize.X + Spacing.X)));
        var i = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt is null)
            {
                continue;
            }

            var col = i % columns;
            var row = i / columns;
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(0, 1);
            crt.Pivot = new Vector2(0, 1);
            crt.SizeDelta = CellSize;
            crt.AnchoredPosition = new Vector2(Padding.X + col * (CellSize.X + Spacing.X), -(Padding.Y + row * (CellSize.Y + Spacing.Y)));
            i++;
        }

        var rows = (i + columns - 1) / columns;
        ContentHeight = rows == 0 ? 0 : Padding.Y * 2 + rows * CellSize.Y + (rows - 1) * Spacing.Y;
    }
}
