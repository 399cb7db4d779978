namespace Vantor.Tests.Desktop.Window;

/// <summary>A window test: skipped, with the reason, when no display (or, if it needs one, no xdotool) can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool needsXdotool;

    public WindowFactAttribute() => Skip = SkipReason(false);

    /// <summary>The test drives the pointer and keyboard with xdotool (Debian package xdotool).</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            Skip = SkipReason(value);
        }
    }

    internal const string XdotoolMissing = "xdotool is not installed: install the Debian package xdotool";

    internal static bool HasXdotool => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.Any(File.Exists);

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    internal static string? SkipReason(bool needsXdotool) =>
        XvfbDisplay.MissingReason ?? (needsXdotool && !HasXdotool ? XdotoolMissing : null);
}

/// <summary>A window theory: skipped, with the reason, when no display (or, if it needs one, no xdotool) can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private bool needsXdotool;

    public WindowTheoryAttribute() => Skip = WindowFactAttribute.SkipReason(false);

    /// <summary>The test drives the window with xdotool (Debian package xdotool).</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            Skip = WindowFactAttribute.SkipReason(value);
        }
    }
}
