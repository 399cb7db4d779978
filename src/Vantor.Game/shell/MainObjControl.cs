using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Effects;
using Vantor.Game.Level;
using Vantor.Game.Screens;

namespace Vantor.Game.Shell;

/// <summary>The world-side root: the board, its builder, the line, the mesh maker and the camera fit.</summary>
public sealed class MainObjControl : Behaviour
{
    private static MainObjControl? main;

    public CuberCreater cubeCreater = null!;
    public bar barScript = null!;
    public TypeAction typeAction = null!;
    public LineControl lineCtr = null!;
    public MakeCubeByPoints meshMaker = null!;
    public CameraPos camScript = null!;

    public static MainObjControl Instant =>
        main ?? throw new InvalidOperationException("MainObjControl does not exist yet: build the game scene first.");

    public override void Awake()
    {
        Time.TargetFrameRate = 60;
        Time.TimeScale = 1f;
        main = this;
    }

    /// <summary>Ends every pending step of the level being left, before another one is built.</summary>
    public void StopLevelRoutines()
    {
    }

    internal static void ResetStatics() => main = null;
}
