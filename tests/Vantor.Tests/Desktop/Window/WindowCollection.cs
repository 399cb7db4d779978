namespace Vantor.Tests.Desktop.Window;

/// <summary>Tests that run the real program in a window: one after another, on one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}

/// <summary>A window test: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A window theory: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
