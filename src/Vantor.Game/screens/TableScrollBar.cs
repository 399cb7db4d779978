using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// The level table's scroll bar: a thumb as tall as the share of the table in view, at the place
/// of the part in view. It also keeps the table within its end when the window grows while
/// scrolled to the bottom, so no blank gap opens below the last row. Changes nothing at rest, and
/// looks only in the frames that run anyway, and only when the UI changed since its last look (a
/// scroll, a resize): it never keeps the scene awake.
/// </summary>
public sealed class TableScrollBar : Behaviour
{
    public ScrollView view = null!;
    public RectTransform track = null!;
    public RectTransform thumb = null!;

    /// <summary>The thumb's least height, in canvas units.</summary>
    public float minThumb = 28;

    // The UI's count of changes after the last look.
    private long seen = -1;

    public override void Start() => thumb.Pivot = new Vector2(0.5f, 1);

    public override void Update()
    {
        base.Update();
        var changes = GameObject.Scene.Changes;
        if (changes.UiVersion == seen)
        {
            return;
        }

        Fit();
        seen = changes.UiVersion;
    }

    private void Fit()
    {
        var max = view.MaxOffset;
        if (view.Offset > max)
        {
            view.ScrollTo(max);
        }

        var viewport = view.GameObject.GetComponent<RectTransform>()!.LayoutRect().Height;
        var height = track.LayoutRect().Height;
        var content = viewport + max;
        var size = content <= 0 ? height : MathF.Max(minThumb, height * MathF.Min(1, viewport / content));
        var y = max <= 0 ? 0 : -(height - size) * Math.Clamp(view.Offset / max, 0, 1);
        var wanted = new Vector2(0, y);
        if (thumb.AnchoredPosition != wanted)
        {
            thumb.AnchoredPosition = wanted;
        }

        if (thumb.SizeDelta.Y != size)
        {
            thumb.SizeDelta = new Vector2(thumb.SizeDelta.X, size);
        }
    }
}
