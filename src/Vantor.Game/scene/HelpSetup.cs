/*
 * Builds the how-to-play overlay under the given root, hidden, and registers it and its close
 * button in the screen map. Build lays out one numbered card per help text and picks the card's
 * picture by its index, while Tile and Segment compose the sample tiles and the connecting line
 * from boxes and pictures. After building, only two callbacks remain: the close button deactivates
 * the panel, and the focus lookup finds that button through the map.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Screens;
using static Vantor.Game.SceneSetup.UiBuilder;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// The how-to-play panel: four steps, each a small picture drawn from the game's own tiles,
/// line and icons, with a line of text under it.
/// </summary>
public static class HelpSetup
{
    private static readonly Vector2 Card = new(250, 270);
    private static readonly Vector2 TileSize = new(52, 56);

    public static GameObject Build(Transform root, ScreenMap map, Texture[] animals)
    {
        var panel = Overlay(root, "Help", V.Dim);
        map.AddPanel("help", panel);
        var dialog = Box(panel.Transform, "Dialog", Center, Vector2.Zero, new Vector2(1080, 480), V.Dialog, 30);
        var d = dialog.Transform;
        Label(d, "Title", V.HelpTitle, Center, new Vector2(0, 190), new Vector2(1000, 60), 44, V.Title);

        // The index wraps, so a set shorter than the numbers used below still gives a picture; an
        // empty set gives null instead of dividing by zero.
        Texture? Animal(int i) => animals.Length == 0 ? null : animals[i % animals.Length];
        for (var i = 0; i < V.HelpSteps.Count; i++)
        {
            // The 1.5 centres a row of four: cards 250 wide with gaps of 14 sit at x = -396, -132,
            // 132 and 396, spanning 1042 of the dialog's 1080. Another number of texts would put
            // the row off centre.
            var card = Box(d, "Step " + (i + 1), Center, new Vector2((i - 1.5f) * (Card.X + 14), 10), Card, V.HelpCard, 20);
            card.GetComponent<Image>()!.RaycastTarget = false;
            var c = card.Transform;
            Label(c, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(24, -22), new Vector2(30, 30), 26, V.Title);
            // Shared centre of the pictures, above the text; step two places its tiles lower, at
            // 15, to leave room for the line over them.
            var (x, y) = (0f, 40f);
            switch (i)
            {
                case 0:
                    // Two tiles alike, both picked.
                    Tile(c, "Tile A", Animal(3), new Vector2(x - 40, y), picked: true);
                    Tile(c, "Tile B", Animal(3), new Vector2(x + 40, y), picked: true);
                    break;
                case 1:
                    // A line with two turns round a tile between them.
                    Tile(c, "Tile A", Animal(5), new Vector2(-70, 15), picked: true);
                    Tile(c, "Tile Between", Animal(8), new Vector2(0, 15), picked: false);
                    Tile(c, "Tile B", Animal(5), new Vector2(70, 15), picked: true);
                    Segment(c, "Line 1", new Vector2(-70, 45), new Vector2(-70, 85));
                    Segment(c, "Line 2", new Vector2(-70, 85), new Vector2(70, 85));
                    Segment(c, "Line 3", new Vector2(70, 85), new Vector2(70, 45));
                    break;
                case 2:
                    // Tiles closing up towards the edge the level's rule names.
                    Tile(c, "Tile A", Animal(11), new Vector2(-20, y), picked: false);
                    Tile(c, "Tile B", Animal(14), new Vector2(40, y), picked: false);
                    Picture(c, "Slide", UiArt.Icon("slide-left"), Center, new Vector2(-80, y), new Vector2(44, 44), V.Title);
                    break;
                // Takes the fourth step and would also take any later one, so a further text needs
                // its own case.
                default:
                    // The clock, and the hint for a stuck moment.
                    var bar = Box(c, "Bar", Center, new Vector2(-50, y), new Vector2(18, 92), V.BarFrame, 8);
                    bar.GetComponent<Image>()!.RaycastTarget = false;
                    // The fill reaches from -42 to 6 inside a bar from -46 to 46, so it reads as
                    // partly run down with a margin of 4 at the bottom.
                    var fill = Box(bar.Transform, "Fill", Center, new Vector2(0, -18), new Vector2(10, 48), V.BarFill, 4);
                    fill.GetComponent<Image>()!.RaycastTarget = false;
                    Picture(c, "Clock", UiArt.Icon("clock"), Center, new Vector2(0, y), new Vector2(48, 48), V.TextLight);
                    Picture(c, "Hint", UiArt.Icon("hint"), Center, new Vector2(54, y), new Vector2(48, 48), V.Primary);
                    break;
            }

            Label(c, "Text", V.HelpSteps[i], Center, new Vector2(0, -80), new Vector2(Card.X - 24, 96), 21, V.TextLight, bold: false);
        }

        map.AddButton("help-close", Button(d, "Close", "ok", V.HelpClose, Center, new Vector2(0, -188), new Vector2(220, 72), V.Primary, () => panel.SetActive(false)));
        var scope = panel.AddComponent<FocusScope>();
        // The button is looked up when focus asks for it, and the last entry registered under the
        // name wins.
        panel.AddComponent(new PanelFocus { scope = scope, first = () => map.Buttons.LastOrDefault(b => b.Name == "help-close").Button?.GetComponent<UIButton>() });
        panel.SetActive(false);
        return panel;
    }

    // A tile as the board shows it: the face with its picture, ringed when picked.
    private static void Tile(Transform parent, string name, Texture? animal, Vector2 at, bool picked)
    {
        if (picked)
        {
            // Created before the face so that it lies behind it; being 10 larger each way, it
            // shows as a border of 5.
            var ring = Box(parent, name + " Ring", Center, at, TileSize + new Vector2(10, 10), BoardSetup.SelectColor, 12);
            ring.GetComponent<Image>()!.RaycastTarget = false;
        }

        var face = Picture(parent, name, UiArt.Face(0), Center, at, TileSize);
        face.PreserveAspect = false;
        Picture(face.Transform, "Animal", animal, Center, Vector2.Zero, TileSize * 0.8f);
    }

    private static void Segment(Transform parent, string name, Vector2 from, Vector2 to)
    {
        var middle = (from + to) / 2;
        // The extra 6 is the line's thickness and carries each end 3 past its point, so corners
        // join without a notch: (-70, 85) to (70, 85) gives 146 × 6. Only level or upright
        // segments work; a slanted one would become a filled block.
        var size = new Vector2(MathF.Max(6, MathF.Abs(to.X - from.X) + 6), MathF.Max(6, MathF.Abs(to.Y - from.Y) + 6));
        var line = Box(parent, name, Center, middle, size, EffectsSetup.LineColor, 3);
        line.GetComponent<Image>()!.RaycastTarget = false;
    }
}
