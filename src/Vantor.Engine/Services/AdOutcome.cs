namespace Vantor.Engine.Services;

/// <summary>How a recorded ad answers a load.</summary>
public enum AdOutcome
{
    /// <summary>Raises Loaded at once.</summary>
    Load,

    /// <summary>Raises FailedToLoad at once.</summary>
    Fail,

    /// <summary>Raises nothing until the test answers.</summary>
    Never,
}
