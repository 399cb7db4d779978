using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Effects;
using Vantor.Game.Level;
using Vantor.Game.Screens;

namespace Vantor.Game.Shell;

/// <summary>The world-side root: the board, its builder, the line, the mesh maker and the camera fit.</summary>
public sealed class MainObjControl : Behaviour
{
    private static readonly SceneLocal<MainObjControl?> main = new();

    public CuberCreater cubeCreater = null!;
    public bar barScript = null!;
    public TypeAction typeAction = null!;
    public LineControl lineCtr = null!;
    public MakeCubeByPoints meshMaker = null!;
    public CameraPos camScript = null!;

    public static MainObjControl Instant =>
        main.Value ?? throw new InvalidOperationException("MainObjControl does not exist yet: build the game scene first.");

    /// <summary>
    /// Ends everything the current level still has pending: the removal's second step, auto-play,
    /// the line and its hide timer, the tiles' slides. Call before every level start and reset,
    /// so nothing of the old level runs on the new board.
    /// </summary>
    public void StopLevelRoutines()
    {
        typeAction.StopLevelRoutines();
        lineCtr.GameObject.SetActive(false);
        foreach (var tile in cubeCreater.listScipt)
        {
            tile?.StopMoving();
        }
    }

    public override void Awake()
    {
        Time.TargetFrameRate = 60;
        Time.TimeScale = 1f;
        main.Value = this;
    }
}
