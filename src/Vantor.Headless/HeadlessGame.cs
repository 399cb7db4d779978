using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.Platform;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Headless;

/// <summary>
/// The real game scene without a window: a fake clock of 1/60 s frames, the store the host opens
/// (in a temporary folder unless one is given), recording audio, platform and log, and a seeded
/// random generator. Toasts show in the game's toast panel; no browser is started and the
/// clipboard is its own. Taps go through the same input path as the window's.
/// </summary>
public sealed partial class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string? tempFolder;
    private readonly IDisposable closeStore;

    /// <param name="openStore">Opens the progress store in the data folder.</param>
    /// <param name="sound">A real audio output to play through as well (the window's); none plays nothing.</param>
    /// <param name="logTo">Where log lines go as well as into <see cref="Log"/>; none keeps them only there.</param>
    public HeadlessGame(StoreOpener openStore, int seed = 1, string? dataDir = null, GameOptions? options = null, int width = 1280, int height = 720, IAudioOutput? sound = null, ILog? logTo = null)
    {
        if (dataDir is null)
        {
            tempFolder = Path.Combine(Path.GetTempPath(), "vantor-headless-" + Guid.NewGuid().ToString("N"));
            dataDir = tempFolder;
        }

        Log = new RecordingLog(logTo);
        (Store, closeStore) = openStore(dataDir, Log);
        Audio = new RecordingAudioOutput(sound);
        Platform = new RecordingPlatform { ScreenWidth = width, ScreenHeight = height, Toast = new RecordingToast(new PanelToast()) };
        Random = new SeededRandom(seed);
        Scene = GameScene.Build(ServiceSet.Build(Store, Audio, Platform, Log, Random), options ?? new GameOptions());
        Scene.MainCamera!.Aspect = width / (float)height;
        Query = new GameQuery(Scene);
    }

    public Scene Scene { get; }

    /// <summary>What the game shows and holds, read as values.</summary>
    public GameQuery Query { get; }

    public IPreferenceStore Store { get; }
    public RecordingAudioOutput Audio { get; }
    public RecordingPlatform Platform { get; }
    public RecordingLog Log { get; }
    public SeededRandom Random { get; }

    /// <summary>Draws each frame between its tick and its end (a window); none draws nothing.</summary>
    public Action<Scene>? DrawFrame { get; set; }

    /// <summary>Saves the last drawn frame as a PNG; returns an error text or null. None without a window.</summary>
    public Func<string, string?>? Screenshot { get; set; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Tick(Frame);
            DrawFrame?.Invoke(Scene);
            Scene.EndFrame();
        }
    }

    /// <summary>Advances at least this much real time, in whole frames.</summary>
    public void Wait(double seconds) => Frames((int)Math.Ceiling(seconds * 60 - 1e-6));

    /// <summary>The whole frames in this much game time.</summary>
    public static int FramesIn(double seconds) => (int)Math.Round(seconds / Frame);

    /// <summary>Steps frames while the condition holds, for at most this much game time.</summary>
    public void WaitWhile(Func<bool> condition, double seconds)
    {
        var limit = FramesIn(seconds);
        for (var i = 0; i < limit && condition(); i++)
        {
            Frames(1);
        }
    }

    /// <summary>Steps frames until the condition holds; throws after the limit.</summary>
    public int Until(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Frames(1);
        }

        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Where a world point shows on the canvas.</summary>
    public Vector2 CanvasPointOf(Vector3 world)
    {
        var viewport = Scene.MainCamera!.WorldToViewportPoint(world);
        return viewport * Scene.Canvas!.LogicalSize;
    }

    /// <summary>A quick tap (press and release) on the top of an object's collider, dispatched in the next frame.</summary>
    public void TapObject(GameObject target)
    {
        var box = target.GetComponent<BoxCollider>();
        var top = box is null
            ? target.Transform.Position
            : Vector3.Transform(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0), target.Transform.WorldMatrix);
        Scene.Input.Tap(CanvasPointOf(top));
        Frames(1);
    }

    /// <summary>A player's tap on the tile now in cell (r, c).</summary>
    public void TapCell(int r, int c) => TapObject(Query.TileAt(new Vec2(r, c)));

    /// <summary>A quick tap on the middle of a UI element, dispatched in the next frame.</summary>
    public void TapUi(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>()?.WorldRect()
            ?? throw new ArgumentException($"'{element.Name}' is not a UI element.", nameof(element));
        Scene.Input.Tap(rect.Center);
        Frames(1);
    }

    public void Dispose()
    {
        closeStore.Dispose();
        if (tempFolder is not null)
        {
            try
            {
                Directory.Delete(tempFolder, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
