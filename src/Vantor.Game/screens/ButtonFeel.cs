using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// A button's answer to the pointer before the tap: its plate lightens while the pointer is over
/// it and darkens while pressed (while the pointer stays on it: held and dragged off, a release
/// would not press it), and its tooltip (naming its key, where it has one) shows under it. Back
/// at rest once the pointer leaves or the button hides.
/// </summary>
public sealed class ButtonFeel : Behaviour
{
    public Image plate = null!;

    /// <summary>The tooltip's words; empty shows none.</summary>
    public string tooltip = "";

    /// <summary>The shared tooltip: its box and its text.</summary>
    public RectTransform? tipBox;
    public Text? tipText;

    public float hoverLight = 0.18f;
    public float pressDark = 0.22f;

    // Canvas units between the tooltip and its button, or the window's edge.
    private const float TipGap = 8;

    private Color rest;
    private bool over;
    private bool down;

    // Held, but the pointer went off the button: it looks at rest until the pointer comes back.
    private bool heldOff;

    public override bool OnPointerEnter()
    {
        if (!over && !down)
        {
            rest = plate.Color;
        }

        over = true;
        heldOff = false;
        Apply();
        ShowTip(true);
        return false;
    }

    public override bool OnPointerExit()
    {
        over = false;
        heldOff = down;
        Apply();
        ShowTip(false);
        return false;
    }

    public override bool OnPointerDown()
    {
        if (!over && !down)
        {
            rest = plate.Color;
        }

        down = true;
        Apply();
        ShowTip(false);
        return false;
    }

    public override bool OnPointerUp()
    {
        down = false;
        heldOff = false;
        Apply();
        return false;
    }

    public override void OnDisable()
    {
        if (over || down)
        {
            over = false;
            down = false;
            heldOff = false;
            plate.Color = rest;
            ShowTip(false);
        }
    }

    /// <summary>True while the plate shows the pointer over it or pressing it.</summary>
    public bool Lit => (over || down) && !heldOff;

    private void Apply()
    {
        if ((!over && !down) || heldOff)
        {
            plate.Color = rest;
            return;
        }

        // A white plate (a themed picture) can only darken: hover a little, press more.
        var light = rest.R + rest.G + rest.B >= 2.95f;
        plate.Color = down ? Shade(rest, 1 - pressDark)
            : light ? Shade(rest, 1 - (hoverLight / 2))
            : Color.Lerp(rest, new Color(1, 1, 1, rest.A), hoverLight);
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private void ShowTip(bool show)
    {
        if (tipBox is null || tipText is null || tooltip.Length == 0)
        {
            return;
        }

        if (!show)
        {
            if (tipText.Value == tooltip)
            {
                tipBox.GameObject.SetActive(false);
            }

            return;
        }

        var r = GameObject.GetComponent<RectTransform>()!.WorldRect();
        tipText.Value = tooltip;
        var size = new Vector2((tooltip.Length * tipText.FontSize * 0.55f) + 28, tipBox.SizeDelta.Y);
        tipBox.SizeDelta = size;

        // Under the button, but inside the window: a button at an edge gets its tooltip moved in
        // (or above it, at the bottom edge).
        var x = r.X + (r.Width / 2);
        var y = r.Y - TipGap;
        if (GameObject.Scene.Canvas is { } canvas)
        {
            var width = canvas.LogicalSize.X;
            x = width > size.X + (2 * TipGap) ? Math.Clamp(x, (size.X / 2) + TipGap, width - (size.X / 2) - TipGap) : width / 2;
            y = y - size.Y < 0 ? r.Max.Y + TipGap + size.Y : y;
        }

        tipBox.AnchoredPosition = new Vector2(x, y);
        tipBox.GameObject.SetActive(true);
    }
}
