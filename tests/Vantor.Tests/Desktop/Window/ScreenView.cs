using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// What a screenshot should show, taken from the headless scene at the moment of the shot: the
/// shown panels, the front panel's buttons and texts, every shown UI element's place in pixels,
/// the level table's cells, the live tiles and the backdrop's colours.
/// </summary>
internal sealed class ScreenView
{
    private readonly Camera camera;
    private readonly int width;
    private readonly int height;

    private ScreenView(Camera camera, int width, int height)
    {
        this.camera = camera;
        this.width = width;
        this.height = height;
    }

    public List<string> Shown { get; } = new();

    /// <summary>The front panel: the shown one drawn last.</summary>
    public string Front { get; private set; } = "none";

    /// <summary>The front panel's buttons by script name.</summary>
    public Dictionary<string, ButtonView> Buttons { get; } = new();

    /// <summary>The front panel's texts.</summary>
    public List<TextView> Texts { get; } = new();

    /// <summary>Every shown UI element, by its path of names from the canvas ("Win/Dialog/Star Slot 1/Star").</summary>
    public Dictionary<string, PixelRect> Rects { get; } = new();

    public List<CellView> Cells { get; } = new();

    /// <summary>The level table's viewport, when shown.</summary>
    public PixelRect? Table { get; private set; }

    public List<TileTop> Tiles { get; } = new();

    public int Theme { get; private set; }

    public bool FirstSet { get; private set; }

    public float TimerFill { get; private set; }

    public (Color Left, Color Middle, Color Front) Backdrop { get; private set; }

    public static ScreenView Of(Scene scene, int width, int height)
    {
        var canvas = scene.Canvas!;
        canvas.UpdateLayout();
        var view = new ScreenView(scene.MainCamera!, width, height);
        PixelRect Pixels(GameObject o) => PixelRect.Of(UiRenderer.ToPixels(o.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, height));

        var map = canvas.GameObject.GetComponent<ScreenMap>()!;
        view.Shown.AddRange(map.Shown());
        var front = map.Panels.LastOrDefault(p => p.Panel.ActiveInHierarchy).Panel;
        view.Front = map.Panels.LastOrDefault(p => p.Panel.ActiveInHierarchy).Name ?? "none";
        foreach (var (name, button) in map.Buttons)
        {
            if (front is not null && button.ActiveInHierarchy && Under(button, front))
            {
                // The plate: the button's own image, or the first one under it.
                var image = button.GetComponent<Image>() ?? Descendants(button).Select(d => d.GetComponent<Image>()).First(i => i is not null)!;
                var icon = Descendants(button).FirstOrDefault(c => c.Name == "Icon");
                view.Buttons[name] = new ButtonView(Pixels(button), image.Color, image.Texture is not null, icon is null ? null : Pixels(icon));
            }
        }

        void Walk(Transform t, string path)
        {
            foreach (var child in t.Children)
            {
                var o = child.GameObject;
                if (!o.ActiveSelf || o.GetComponent<RectTransform>() is null)
                {
                    continue;
                }

                var p = path.Length == 0 ? o.Name : path + "/" + o.Name;
                view.Rects.TryAdd(p, Pixels(o));
                if (front is not null && Under(o, front) && o.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
                {
                    view.Texts.Add(new TextView(text.Value, Pixels(o), text.Color));
                }

                Walk(child, p);
            }
        }

        Walk(canvas.Transform, "");

        var select = MainCanvas.Main.selectLevelScript;
        if (select.GameObject.ActiveInHierarchy)
        {
            var table = scene.Find("Table")!;
            view.Table = Pixels(table);
            var units = select.listUnit.Length > 0 ? select.listUnit : select.addScript.listUnit;
            for (var i = 0; i < units.Length; i++)
            {
                var u = units[i];
                var slots = new[] { u.star1, u.star2, u.star3 }.Select(s => Pixels(s.GameObject)).ToArray();
                view.Cells.Add(new CellView(i + 1, Pixels(u.GameObject), u.IsOpen, u.IsOpen ? u.ShownStars : 0, slots));
            }
        }

        var board = MainObjControl.Instant.typeAction;
        for (var r = 0; r < board.row; r++)
        {
            for (var c = 0; c < board.col; c++)
            {
                var tile = board.listTile[r, c]?.GetComponent<Vantor.Game.Level.Tile>();
                if (tile is not null && tile.GameObject.ActiveSelf && tile.IsNormalBox() && !tile.isDie())
                {
                    view.Tiles.Add(new TileTop(view, GameScreenshotTests.Plate.Of(tile.faceBgRender)));
                }
            }
        }

        var hud = MainCanvas.Main.inGameScript;
        view.Theme = hud.Theme;
        view.FirstSet = MainObjControl.Instant.cubeCreater.isType1;
        view.TimerFill = MainObjControl.Instant.barScript.barImage.FillAmount;
        var backdrop = scene.Find(BoardSetup.BackdropName)!.GetComponent<MeshRenderer>()!.Material!;
        view.Backdrop = (backdrop.GetColor(ShaderContract.LeftColor), backdrop.GetColor(ShaderContract.MidleColor), backdrop.GetColor(ShaderContract.FrontColor));
        return view;
    }

    /// <summary>The backdrop's colour at a pixel.</summary>
    public Color BackdropAt(int x, int y) =>
        BackgroundGradient.At((x + 0.5f) / width, 1 - ((y + 0.5f) / height), Backdrop.Left, Backdrop.Middle, Backdrop.Front);

    /// <summary>The screen pixel (origin top-left) a world point falls in.</summary>
    public (int X, int Y) Pixel(Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return ((int)MathF.Floor(v.X * width), (int)MathF.Floor((1 - v.Y) * height));
    }

    private static IEnumerable<GameObject> Descendants(GameObject o)
    {
        foreach (var child in o.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var d in Descendants(child.GameObject))
            {
                yield return d;
            }
        }
    }

    private static bool Under(GameObject o, GameObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A rectangle in window pixels, origin top-left.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public static PixelRect Of(Raylib_cs.Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    public float Right => X + Width;
    public float Bottom => Y + Height;
    public (int X, int Y) Centre => ((int)(X + (Width / 2)), (int)(Y + (Height / 2)));

    /// <summary>The pixel at fractions (0 to 1) of the width and height.</summary>
    public (int X, int Y) At(float fx, float fy) => ((int)(X + (Width * fx)), (int)(Y + (Height * fy)));

    /// <summary>The rectangle shrunk by a fraction of its size on every side.</summary>
    public PixelRect Inset(float f) => new(X + (Width * f), Y + (Height * f), Width * (1 - (2 * f)), Height * (1 - (2 * f)));

    public bool Within(PixelRect outer) => X >= outer.X - 0.5f && Y >= outer.Y - 0.5f && Right <= outer.Right + 0.5f && Bottom <= outer.Bottom + 0.5f;
}

internal sealed record ButtonView(PixelRect Rect, Color Plate, bool Textured, PixelRect? Icon);

internal sealed record TextView(string Value, PixelRect Rect, Color Color);

internal sealed record CellView(int Level, PixelRect Rect, bool Open, int Stars, PixelRect[] Slots);

/// <summary>A live tile's top plate, seen from the camera.</summary>
internal sealed class TileTop
{
    private readonly ScreenView view;
    private readonly GameScreenshotTests.Plate plate;

    public TileTop(ScreenView view, GameScreenshotTests.Plate plate)
    {
        this.view = view;
        this.plate = plate;
    }

    public (int X, int Y) Centre => view.Pixel(plate.At(0, 0));

    /// <summary>Points just inside the plate's edge, where the face shows round the picture.</summary>
    public IEnumerable<(int X, int Y)> Ring()
    {
        const int Steps = 6;
        // Between the picture, which reaches out to about 0.9, and the bevel at the very edge.
        const float F = 0.93f;
        for (var k = -Steps; k <= Steps; k++)
        {
            var s = F * k / Steps;
            yield return view.Pixel(plate.At(s, -F));
            yield return view.Pixel(plate.At(s, F));
            yield return view.Pixel(plate.At(-F, s));
            yield return view.Pixel(plate.At(F, s));
        }
    }

    /// <summary>A 5 × 5 grid over the middle of the plate, where the picture lies.</summary>
    public IEnumerable<(int X, int Y)> Middle()
    {
        for (var j = -2; j <= 2; j++)
        {
            for (var i = -2; i <= 2; i++)
            {
                yield return view.Pixel(plate.At(0.25f * i, 0.25f * j));
            }
        }
    }
}
