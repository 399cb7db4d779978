namespace Vantor.Tests.Desktop.Window;

/// <summary>A window test: skipped, with the reason, when no display (or, if it needs one, no xdotool) can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool needsXdotool;

    public WindowFactAttribute()
    {
        if (XvfbDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>The test drives the pointer and keyboard with xdotool (Debian package xdotool).</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            if (value && Skip is null && !HasXdotool)
            {
                Skip = XdotoolMissing;
            }
        }
    }

    internal const string XdotoolMissing = "xdotool is not installed: install the Debian package xdotool";

    internal static bool HasXdotool => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.Any(File.Exists);
}

/// <summary>A window theory: skipped, with the reason, when no display (or, if it needs one, no xdotool) can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private bool needsXdotool;

    public WindowTheoryAttribute()
    {
        if (XvfbDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>The test drives the window with xdotool (Debian package xdotool).</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            if (value && Skip is null && !WindowFactAttribute.HasXdotool)
            {
                Skip = WindowFactAttribute.XdotoolMissing;
            }
        }
    }
}
