using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.SceneSetup;

/// <summary>Colours, sizes and timings of the screens.</summary>
public static class ScreenValues
{
    public static readonly Vector2 Reference = new(1280, 720);

    // The HUD strip (966 wide) with room for the timer bar at either side, and the panels' height.
    public static readonly Vector2 MinimumCanvas = new(1090, 600);

    public static readonly Color Backdrop = new(0.09f, 0.11f, 0.2f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color Dialog = new(0.14f, 0.17f, 0.3f);
    public static readonly Color Title = new(1f, 0.84f, 0.36f);
    public static readonly Color TextLight = new(0.95f, 0.96f, 1f);
    public static readonly Color ButtonText = new(0.12f, 0.1f, 0.08f);
    public static readonly Color Primary = new(1f, 0.72f, 0.26f);
    public static readonly Color Secondary = new(0.42f, 0.78f, 0.95f);
    public static readonly Color Quiet = new(0.3f, 0.35f, 0.52f);
    public static readonly Color Danger = new(0.96f, 0.45f, 0.42f);
    // The hint count's disc: deep enough for light digits.
    public static readonly Color Badge = new(0.78f, 0.16f, 0.16f);
    public static readonly Color CellOpen = new(0.24f, 0.3f, 0.52f);
    public static readonly Color CellLocked = new(0.16f, 0.18f, 0.27f);
    public static readonly Color StarGold = new(1f, 0.8f, 0.2f);
    // Empty star slots and the padlock: light enough to read on an open cell (3:1).
    public static readonly Color StarEmpty = new(0.58f, 0.63f, 0.8f);
    public static readonly Color BarFrame = new(0.05f, 0.06f, 0.12f, 0.75f);
    public static readonly Color BarFill = new(0.45f, 0.9f, 0.5f);
    public static readonly Color Notice = new(0.98f, 0.62f, 0.24f);

    /// <summary>The level table's way back to the home panel.</summary>
    public const string BackCaption = "Home";

    /// <summary>The pause panel's line: the level, then the time left as the clock shows it.</summary>
    public const string PausedLine = "Level {0} \u00b7 {1} left";

    /// <summary>The timer bar's and its clock's distance from the window's left edge at the least.</summary>
    public const float BarX = 42;

    /// <summary>The share of a level's time left from which the timer warns.</summary>
    public const float WarnShare = 0.2f;

    /// <summary>The list of controls (F1): its title, a row per key and what it does, and its close button.</summary>
    public const string ControlsTitle = "CONTROLS";
    public const string CloseCaption = "Close";
    public const float ControlsRow = 32;

    public static readonly IReadOnlyList<(string Keys, string Does)> Controls =
    [
        ("Arrows", "Move on the board or between buttons"),
        ("Enter, Space", "Pick the tile or press the button"),
        ("Tab, Shift+Tab", "Next or previous button"),
        ("H", "Hint"),
        ("P", "Pause or resume"),
        ("N", "New: leave for the level table"),
        ("Escape", "Pause, cancel a question, go back"),
        ("Page Up, Page Down, Home, End", "Scroll the level table"),
        ("F11, Alt+Enter", "Full screen"),
        ("F1", "This list"),
        ("Pad: stick or D-pad, A, B", "The arrows, Enter, Escape"),
        ("Pad: Start, Y", "Pause or resume, hint"),
    ];

    /// <summary>The win panel's time line: {0} the time taken, {1} the level's best time before.</summary>
    public const string WinTime = "Time {0} \u00b7 best {1}";
    public const string WinNewBest = "Time {0} \u00b7 a new best";

    /// <summary>How to play: its title, a line per step, its button and the steps' cards.</summary>
    public const string HelpTitle = "HOW TO PLAY";
    public const string HelpClose = "Got it";
    public static readonly Color HelpCard = new(0.2f, 0.24f, 0.4f);

    public static readonly IReadOnlyList<string> HelpSteps =
    [
        "Pick two tiles with the same animal.",
        "They go when a line with at most two turns joins them, around the other tiles.",
        "Then the other tiles may slide: the level's rule shows at the top left.",
        "Clear the board before the clock runs out. Stuck? Ask for a hint.",
    ];

    /// <summary>
    /// Each slide rule (1 to 7): its icon, its short name beside the level line, and the notice at a
    /// level start. On screen a row runs up the board from its first column, and a column to the right.
    /// </summary>
    public static readonly IReadOnlyList<(string Icon, string Name, string Notice)> Rules =
    [
        ("slide-none", "No slide", "This level: the tiles stay put"),
        ("slide-down", "Slide down", "This level: the tiles slide down"),
        ("slide-up", "Slide up", "This level: the tiles slide up"),
        ("slide-left", "Slide left", "This level: the tiles slide left"),
        ("slide-right", "Slide right", "This level: the tiles slide right"),
        ("slide-apart-v", "Apart", "Tiles slide apart, up and down"),
        ("slide-apart-h", "Apart", "Tiles slide apart, left and right"),
    ];

    /// <summary>Seconds the rule's notice stays up at a level start (the clock runs on).</summary>
    public const float RuleNoticeSeconds = 1.5f;

    /// <summary>The tooltip under a button the pointer is over, by button name; keys in brackets.</summary>
    public static readonly Color Tooltip = new(0.04f, 0.05f, 0.1f);

    public static readonly IReadOnlyDictionary<string, string> Tooltips = new Dictionary<string, string>
    {
        ["play"] = "Play (Enter)",
        ["continue"] = "Play the furthest open level",
        ["exit"] = "Quit the game",
        ["social"] = "Our page",
        ["rate"] = "Rate the game",
        ["more"] = "More games",
        ["sound"] = "Sound on or off",
        ["help"] = "How to play (F1: the keys)",
        ["back"] = "Back home (Escape)",
        ["hint"] = "Hint (H)",
        ["pause"] = "Pause (P, Escape)",
        ["new"] = "New: the level table (N)",
        ["quit"] = "Save and quit",
        ["theme"] = "Next theme",
        ["pictures"] = "Other pictures",
        ["share"] = "Share the game",
        ["resume"] = "Resume (P, Escape)",
        ["new-cancel"] = "Keep playing (Escape)",
        ["quit-cancel"] = "Keep playing (Escape)",
        ["controls-close"] = "Close (Escape, F1)",
        ["help-close"] = "Close (Escape)",
    };

    /// <summary>Seconds of each half of the full-screen fade.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>An overlay panel's fade and scale in and out (real time).</summary>
    public const float PanelFadeSeconds = 0.18f;

    public const float PanelFadeScale = 0.92f;

    /// <summary>The level table: columns, cell size, spacing and corner.</summary>
    public const int TableColumns = 5;
    public static readonly Vector2 CellSize = new(176, 112);
    public static readonly Vector2 CellSpacing = new(18, 18);
    public const float CellCorner = 22;

    /// <summary>A locked cell's number: quieter than an open cell's, still readable.</summary>
    public static readonly Color LockedNumber = new(0.72f, 0.76f, 0.9f);

    /// <summary>The level table's scroll bar.</summary>
    public const float ScrollBarWidth = 10;
    public static readonly Color ScrollTrack = new(0, 0, 0, 0.25f);
    public static readonly Color ScrollThumb = new(0.58f, 0.63f, 0.8f);
}
