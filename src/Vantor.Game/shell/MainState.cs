namespace Vantor.Game.Shell;

/// <summary>The class-wide game state and the input gate.</summary>
public static class MainState
{
    public enum State
    {
        Home = 0,
        Ingame = 1,
        GameOver = 2,
        Select = 3,
        Waiting = 4,
    }

    public static State state = State.Home;

    /// <summary>True while the player may tap tiles and use the gated buttons.</summary>
    public static bool allowButton;

    public static void SetState(State newState) => state = newState;

    public static State GetState() => state;

    /// <summary>Back to the values of a fresh start (a new scene).</summary>
    internal static void ResetStatics()
    {
        state = State.Home;
        allowButton = false;
    }
}
