using Vantor.Engine;
using Vantor.Game.Level;

namespace Vantor.Game.Shell;

/// <summary>The class-wide game state and the input gate; a new scene starts at Home with the gate closed.</summary>
public static class MainState
{
    private static readonly SceneLocal<State> current = new();
    private static readonly SceneLocal<bool> gate = new();

    public enum State
    {
        Home = 0,
        Ingame = 1,
        GameOver = 2,
        Select = 3,
        Waiting = 4,
    }

    public static State state
    {
        get => current.Value;
        set
        {
            current.Value = value;
            if (value != State.Ingame)
            {
                Tile.DropHover();
            }
        }
    }

    /// <summary>True while the player may tap tiles and use the gated buttons.</summary>
    public static bool allowButton
    {
        get => gate.Value;
        set
        {
            gate.Value = value;
            if (!value)
            {
                Tile.DropHover();
            }
        }
    }

    public static void SetState(State newState) => state = newState;

    public static State GetState() => state;
}
