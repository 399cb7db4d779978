namespace Vantor.Game.SceneSetup;

/// <summary>How a game scene is set up by its host.</summary>
public sealed record GameOptions
{
    /// <summary>A level started at once when no saved game is continued (a testing option); 0 opens the home screen.</summary>
    public int StartLevel { get; init; }

    /// <summary>The assets folder the picture sets and font are read from (the host reads pixels).</summary>
    public string AssetsFolder { get; init; } = "assets";

    /// <summary>True shows how to play once, at the first start of a store (the player's window).</summary>
    public bool HowToPlayOnFirstStart { get; init; }
}
