using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Platform;
using Vantor.Game.Screens;

namespace Vantor.Game.SceneSetup;

/// <summary>Builds the ad controller and the toast panel.</summary>
public static class PlatformSetup
{
    public const string ToastName = "Toast";

    public static readonly Color ToastBackground = new(0.08f, 0.09f, 0.13f, 0.88f);
    public static readonly Color ToastTitleColor = new(1f, 0.84f, 0.35f);
    public static readonly Color ToastTextColor = Color.White;

    /// <summary>The ad controller (it requests a banner and a full-screen ad at once) and the toast under the canvas.</summary>
    public static void Build(GameObject canvas)
    {
        new GameObject(AdsController.ObjectName).AddComponent(new AdsController
        {
            appId = BuildSettings.AdAppId,
            bannerId = BuildSettings.BannerId,
            fullPanelId = BuildSettings.InterstitialId,
        });
        BuildToast(canvas);
        canvas.AddComponent(new LinkTrouble { message = LinkFailed });
    }

    /// <summary>The toast when no browser took a link.</summary>
    public const string LinkFailed = "Could not open a browser; the address is copied";

    /// <summary>
    /// The toast panel as the canvas's last child, so it draws over the panels made before it;
    /// the game scene then brings its full-screen fader in front of it.
    /// </summary>
    public static ToastScript BuildToast(GameObject canvas)
    {
        var root = canvas.CreateChild(ToastName);
        root.AddComponent<RectTransform>().Stretch();

        var panel = root.CreateChild("Toast Panel");
        var rect = panel.AddComponent<RectTransform>();
        // Low enough to keep clear of home's bottom row of buttons at 16:9 and taller.
        rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(320, 80), new Vector2(0.5f, 0f));
        var background = panel.AddComponent(new Image { Color = ToastBackground, CornerRadius = 16, RaycastTarget = false });

        var lines = panel.CreateChild("Toast Lines");
        lines.AddComponent<RectTransform>().Stretch(18, 18, 18, 18);
        var title = Line(lines, "Toast Title", 22, ToastTitleColor, top: true);
        var message = Line(lines, "Toast Text", 28, ToastTextColor, top: false);

        return root.AddComponent(new ToastScript { panel = panel, background = background, title = title, message = message });
    }

    private static Text Line(GameObject parent, string name, float size, Color color, bool top)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0, top ? 1 : 0);
        r.AnchorMax = new Vector2(1, top ? 1 : 0);
        r.Pivot = new Vector2(0.5f, top ? 1 : 0);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(0, size * 1.3f);
        return o.AddComponent(new Text { FontSize = size, Color = color, Bold = top });
    }
}
