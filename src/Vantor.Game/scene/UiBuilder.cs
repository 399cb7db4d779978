using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Screens;

namespace Vantor.Game.SceneSetup;

/// <summary>Small helpers that lay out panels, pictures, texts and buttons of the screens.</summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A full-screen panel; with a colour it blocks what lies behind it.</summary>
    public static GameObject Panel(Transform parent, string name, Color? backdrop = null)
    {
        var o = Child(parent, name);
        o.GetComponent<RectTransform>()!.Stretch();
        if (backdrop is { } c)
        {
            o.AddComponent<Image>().Color = c;
        }

        return o;
    }

    /// <summary>An overlay panel that fades and scales in when shown and out when hidden.</summary>
    public static GameObject Overlay(Transform parent, string name, Color backdrop)
    {
        var o = Panel(parent, name, backdrop);
        o.AddComponent(new UiFade { Seconds = ScreenValues.PanelFadeSeconds, FromScale = ScreenValues.PanelFadeScale });
        return o;
    }

    public static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0)
    {
        var o = Child(parent, name);
        o.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return o;
    }

    public static Image Picture(Transform parent, string name, Texture? texture, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        var o = Child(parent, name);
        o.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Texture = texture;
        image.Color = tint ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = true)
    {
        var o = Child(parent, name);
        o.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>
    /// A pressable button: a rounded plate, an icon and an optional caption. Taps and Enter reach
    /// the same handler, after the press effect. Icon and caption are light on a dark plate and
    /// dark on a light one.
    /// </summary>
    public static GameObject Button(Transform parent, string name, string icon, string? caption, Vector2 anchor, Vector2 position, Vector2 size, Color plate, Action onClick)
    {
        var o = Child(parent, name);
        o.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = plate;
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.28f;
        var iconSize = MathF.Min(size.Y * 0.62f, size.X * 0.62f);
        var ink = InkContrast.On(plate);
        if (caption is null)
        {
            Picture(o.Transform, "Icon", UiArt.Icon(icon), Center, Vector2.Zero, new Vector2(iconSize, iconSize), ink);
        }
        else
        {
            var iconX = (-size.X / 2) + (size.Y * 0.55f);
            Picture(o.Transform, "Icon", UiArt.Icon(icon), Center, new Vector2(iconX, 0), new Vector2(iconSize, iconSize), ink);
            var textLeft = iconX + (iconSize * 0.6f);
            var width = (size.X / 2) - textLeft - (size.Y * 0.2f);
            Label(o.Transform, "Caption", caption, Center, new Vector2(textLeft + (width / 2), 0), new Vector2(width, size.Y), size.Y * 0.4f, ink);
        }

        o.AddComponent<UIButton>().OnClick.Add(onClick);
        o.AddComponent<OnClickCanvasButton>();
        o.AddComponent(new ButtonFeel { plate = image });
        return o;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>();
        return o;
    }
}
