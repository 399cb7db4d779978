using System.Globalization;
using Vantor.Engine;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// The UI pictures under assets/ui: white icons on transparent in icons.png (128-pixel cells,
/// 8 a row, in <see cref="IconNames"/> order), the themes' tile faces in faces.png and their two
/// button pictures in buttons.png (128-pixel cells 160 pixels apart). Each handle is made once,
/// so setting the same icon again is no change.
/// </summary>
public static class UiArt
{
    public const string IconSheet = "ui/icons.png";
    public const string FaceSheet = "ui/faces.png";
    public const string ButtonSheet = "ui/buttons.png";
    public const int Cell = 128;
    public const int IconColumns = 8;
    public const int Gutter = 16;
    public const int Stride = Cell + (2 * Gutter);
    public const int ThemeCount = 5;

    /// <summary>Every icon, in cell order.</summary>
    public static readonly IReadOnlyList<string> IconNames =
    [
        "play", "continue", "exit", "social", "rate", "more", "sound-on", "sound-off",
        "star", "star-empty", "lock", "hint", "pause", "resume", "new", "quit",
        "theme", "pictures", "share", "home", "next", "retry", "ok", "cancel",
        "shuffle", "alert", "back", "help", "keys", "clock", "slide-none", "slide-up",
        "slide-down", "slide-left", "slide-right", "slide-apart-v", "slide-apart-h",
    ];

    private static readonly Dictionary<string, Texture> Icons = IconNames
        .Select((name, i) => new Texture("icon/" + name, IconSheet, i % IconColumns * Cell, i / IconColumns * Cell, Cell, Cell))
        .ToDictionary(t => t.Name["icon/".Length..], StringComparer.Ordinal);

    private static readonly Texture[] Faces = Themed("face", FaceSheet, 0);
    private static readonly Texture[] Buttons1 = Themed("button1", ButtonSheet, 0, corner: 30f / Cell);
    private static readonly Texture[] Buttons2 = Themed("button2", ButtonSheet, 1, oval: true);

    /// <summary>The icon of that name, e.g. "play" or "sound-off".</summary>
    public static Texture Icon(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Icons.TryGetValue(name, out var texture))
        {
            return texture;
        }

        throw new ArgumentException(
            $"No UI icon is named '{name}'. Known icons: {string.Join(", ", IconNames)}. To add one, list it in tools/ui/icons.tsv, "
            + "run 'bash tools/ui/build.sh assets/ui' and add the name to UiArt.IconNames in the same place.",
            nameof(name));
    }

    /// <summary>The tile face of a theme (0 to 4).</summary>
    public static Texture Face(int theme) => Faces[Index(theme)];

    /// <summary>The first group's button picture of a theme: a rounded square (corners of 30 of its 128 pixels).</summary>
    public static Texture Button1(int theme) => Buttons1[Index(theme)];

    /// <summary>The second group's button picture of a theme: a disc.</summary>
    public static Texture Button2(int theme) => Buttons2[Index(theme)];

    private static int Index(int theme) =>
        theme is >= 0 and < ThemeCount ? theme : throw new ArgumentOutOfRangeException(nameof(theme), theme, $"a theme is 0 to {ThemeCount - 1}");

    private static Texture[] Themed(string name, string sheet, int row, float corner = 0f, bool oval = false) => Enumerable.Range(0, ThemeCount)
        .Select(i => new Texture(name + "/" + i.ToString(CultureInfo.InvariantCulture), sheet, (i * Stride) + Gutter, (row * Stride) + Gutter, Cell, Cell) { Corner = corner, Oval = oval })
        .ToArray();
}
