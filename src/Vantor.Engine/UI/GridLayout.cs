/*
 * Puts the active children that have a RectTransform into fixed-size cells, row by row, by
 * overwriting their anchors, pivot, size and position. Canvas.UpdateLayout runs Apply on parents
 * before children, as the column count can depend on this object's own width. ScrollView reads
 * ContentHeight, which uses the same cell test and column count but moves nothing.
 */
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

    /// <summary>The height the shown children need (known before the first layout too).</summary>
    public float ContentHeight
    {
        get
        {
            var count = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (IsCell(children[i]))
                {
                    count++;
                }
            }

            var columns = ColumnCount();
            // Rounds up so that a part-filled row counts: 7 cells in 3 columns give (7 + 2) / 3 =
            // 3 rows.
            var rows = (count + columns - 1) / columns;
            return rows == 0 ? 0 : Padding.Y * 2 + rows * CellSize.Y + (rows - 1) * Spacing.Y;
        }
    }

    public void Apply()
    {
        var columns = ColumnCount();
        // Counts cells only, so a hidden child leaves no gap.
        var i = 0;
        var children = Transform.Children;
        for (var k = 0; k < children.Count; k++)
        {
            if (!IsCell(children[k]))
            {
                continue;
            }

            var crt = children[k].GameObject.GetComponent<RectTransform>()!;
            var col = i % columns;
            var row = i / columns;
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(0, 1);
            crt.Pivot = new Vector2(0, 1);
            crt.SizeDelta = CellSize;
            crt.AnchoredPosition = new Vector2(Padding.X + col * (CellSize.X + Spacing.X), -(Padding.Y + row * (CellSize.Y + Spacing.Y)));
            i++;
        }
    }

    private static bool IsCell(Transform child) => child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is not null;

    private int ColumnCount()
    {
        if (Columns > 0)
        {
            return Columns;
        }

        var width = GameObject.GetComponent<RectTransform>()?.LayoutRect().Width ?? 0;
        // The last cell needs no spacing after it, so one is added back: width 430, padding 10,
        // spacing 10 and cells 100 wide give 420 / 110, cut to 3. The minimum of 1 keeps the
        // callers from dividing by zero.
        return Math.Max(1, (int)((width - Padding.X * 2 + Spacing.X) / (CellSize.X + Spacing.X)));
    }
}
