namespace Vantor.Game.SceneSetup;

/// <summary>How a game scene is set up by its host.</summary>
public sealed record GameOptions
{
    /// <summary>The level the window opens on when no saved game is continued; 0 opens none.</summary>
    public int StartLevel { get; init; } = 1;

    /// <summary>The assets folder the picture sets and font are read from (the host reads pixels).</summary>
    public string AssetsFolder { get; init; } = "assets";
}
