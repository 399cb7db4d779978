using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// Builds the board's side of the scene: the main camera with its fit and the backdrop, the
/// mesh maker with its corners, the board object with its builder, its template and its
/// materials, and the texture handles of the two picture atlases.
/// </summary>
public static class BoardSetup
{
    public const string BoardName = "Board";
    public const string CameraName = "Main Camera";
    public const string BackdropName = "Backdrop";
    public const string MeshMakerName = "MeshMaker";

    // Board size with the ring: 16 × 9 inner cells hold every brick layout, and 144 cells less 0, 2 or 4 bricks is even.
    public const int NumberRow = 18;
    public const int NumberCol = 11;
    public const float DefaultX = 1f;

    // Picture atlases under the assets folder: 128-pixel cells, 10 per row, animal i at (i % 10, i / 10).
    public const string Set1Atlas = "animals/set1.png";
    public const string Set2Atlas = "animals/set2.png";
    public const int AnimalCount = 60;
    public const int AtlasCell = 128;
    public const int AtlasColumns = 10;

    // The camera looks down on the board, tilted towards +z so the cubes' near sides show.
    public const float CameraTilt = 30f;
    public const float CameraDistance = 20f;
    public const float OrthographicSize = 6f;
    public const float PercentStartScreen = 0.08f;
    public const float MoveX = 0f;

    // The camera's z past its distance: the board sits in the middle of the room below the HUD strip.
    public const float CameraOffsetZ = 0.75f;

    // The cube: a unit box scaled to 0.88 × 0.3 × 0.88, top face at y = 0.15 just under the plates;
    // the gaps between cubes let the near sides show.
    public const float CubeX = 0.88f;
    public const float CubeY = 0.3f;
    public const float CubeZ = 0.88f;
    public const float PlateFX = 0.88f;
    public const float PlateFZ = 0.88f;
    // The highlight plate reaches past the top into the gaps between cubes: its ring frames the
    // top and never lies over the picture.
    public static readonly Vector3 StateBgScale = new(1.12f, 1f, 1.12f);

    // Heights of a tile's plates over its centre, just above the cube top (0.15), bottom to top:
    // top plate, highlight, picture. The steps keep them apart in the depth buffer.
    public const float TopPlateY = 0.1515f;
    public const float HighlightPlateY = 0.1535f;
    public const float PicturePlateY = 0.155f;

    // Tile template values: slides start once the matched pair has vanished.
    public const float SpeedMove = 10f;
    public const float WaiterTimeToMove = GamePlaying.BoomDelay;

    // Selection a solid orange ring; hint a ring of deep blue and white dashes: they differ in
    // shape and lightness as well as in hue, and neither covers the picture.
    public static readonly Color SelectColor = new(1f, 0.5f, 0f);
    public static readonly Color FindColor = new(0.1f, 0.3f, 0.9f);
    public static readonly Color CubeColor = new(0.95f, 0.8f, 0.56f);
    public static readonly Color NormalTopColor = new(0.99f, 0.97f, 0.92f);
    public static readonly Color BrickTopColor = new(0.52f, 0.47f, 0.45f);

    // Backdrop colours of theme 0.
    public static readonly Color FrontColor = new(0.36f, 0.72f, 0.86f);
    public static readonly Color LeftColor = new(0.2f, 0.46f, 0.72f);
    public static readonly Color MidleColor = new(0.56f, 0.84f, 0.9f);

    /// <summary>Corners of the unscaled cube: p0–p3 the top face, p5 p4 p7 p6 the bottom, p0 over p5, p1 over p6, p2 over p7, p3 over p4.</summary>
    public static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, 0.5f, 0.5f),
        new(0.5f, 0.5f, 0.5f),
        new(0.5f, 0.5f, -0.5f),
        new(0.5f, -0.5f, -0.5f),
        new(-0.5f, -0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f),
        new(0.5f, -0.5f, 0.5f),
    ];

    /// <summary>
    /// Creates the camera (set as the scene's main camera), the backdrop, the mesh maker and the
    /// board object (a <see cref="TypeAction"/> with its <see cref="CuberCreater"/>), sets the world
    /// root's fields for them, and returns the picture sets for the screen root.
    /// </summary>
    public static BoardPictures Build(MainObjControl world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = Scene.Current;
        var platform = scene.Services.Platform;

        var cameraObject = new GameObject(CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.Aspect = platform.ScreenHeight > 0 ? (float)platform.ScreenWidth / platform.ScreenHeight : 16f / 9f;
        var pitch = (90f - CameraTilt) * MathF.PI / 180f;
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var back = -cameraObject.Transform.Forward * CameraDistance;
        cameraObject.Transform.Position = back;
        scene.MainCamera = camera;
        var camPos = cameraObject.AddComponent<CameraPos>();
        camPos.moveX = MoveX;
        camPos.moveZ = back.Z + CameraOffsetZ;
        camPos.percentStartScreen = PercentStartScreen;
        world.camScript = camPos;

        BuildBackdrop(cameraObject);

        var makerObject = new GameObject(MeshMakerName);
        var maker = makerObject.AddComponent<MakeCubeByPoints>();
        maker.x = CubeX;
        maker.y = CubeY;
        maker.z = CubeZ;
        maker.bgFX = PlateFX;
        maker.bgFZ = PlateFZ;
        maker.x0 = CubeCorners[0];
        maker.x1 = CubeCorners[1];
        maker.x2 = CubeCorners[2];
        maker.x3 = CubeCorners[3];
        maker.x4 = CubeCorners[4];
        maker.x5 = CubeCorners[5];
        maker.x6 = CubeCorners[6];
        maker.x7 = CubeCorners[7];
        world.meshMaker = maker;

        var boardObject = new GameObject(BoardName);
        var builder = boardObject.AddComponent<CuberCreater>();
        var board = boardObject.AddComponent<TypeAction>();
        var faceBg = FaceBackground();
        builder.tileTemplate = TileTemplate(faceBg);
        builder.cam = cameraObject.Transform;
        builder.defaultX = DefaultX;
        builder.numberRow = NumberRow;
        builder.numberCol = NumberCol;
        builder.faceMat = new Material(ShaderContract.TextureAlpha, "face");
        builder.faceBgMat = faceBg;
        builder.stateBgMat = Flat(ShaderContract.TextureAlpha, "highlight", SelectColor);
        builder.faceMat.RenderOrder = 3;
        builder.stateBgMat.RenderOrder = 2;
        builder.stateBgScale = StateBgScale;
        board.cuberCreater = builder;
        board.isAuto = false;
        world.cubeCreater = builder;
        world.typeAction = board;

        return Pictures();
    }

    /// <summary>The texture handles of both atlases.</summary>
    public static BoardPictures Pictures() => new(PictureSet("set1", Set1Atlas), PictureSet("set2", Set2Atlas));

    /// <summary>Animal i of an atlas: the 128-pixel cell at column i % 10, row i / 10 (row 0 at the top).</summary>
    public static Texture[] PictureSet(string name, string atlas)
    {
        var set = new Texture[AnimalCount];
        for (var i = 0; i < set.Length; i++)
        {
            set[i] = new Texture(
                name + "/" + i.ToString(CultureInfo.InvariantCulture),
                atlas,
                i % AtlasColumns * AtlasCell,
                i / AtlasColumns * AtlasCell,
                AtlasCell,
                AtlasCell);
        }

        return set;
    }

    /// <summary>
    /// The top plate of every animal tile: theme 0's face picture under white. The builder's
    /// face background and the tiles' normal top are this one material, so a theme's face
    /// reaches every tile at once.
    /// </summary>
    public static Material FaceBackground()
    {
        var m = Flat(ShaderContract.TextureAlpha, "top", Color.White);
        m.MainTexture = UiArt.Face(0);
        m.RenderOrder = 1;
        return m;
    }

    /// <summary>One tile: cube mesh filter and renderer, a tap box, and its <see cref="Tile"/>.</summary>
    public static Template TileTemplate(Material? faceBg = null)
    {
        var cubeMaterial = Flat(ShaderContract.FlatLit, "cube", CubeColor);
        var normalMat = faceBg ?? FaceBackground();
        var blockMat = Flat(ShaderContract.TextureAlpha, "brick top", BrickTopColor);
        blockMat.SetFloat(ShaderContract.Pattern, ShaderContract.StonePattern);
        blockMat.RenderOrder = 1;
        return new Template("Tile", () =>
        {
            var o = new GameObject("Tile");
            var filter = o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>().Material = cubeMaterial;
            var box = o.AddComponent<BoxCollider>();
            box.Center = Vector3.Zero;
            box.Size = new Vector3(1f, CubeY, 1f);
            var tile = o.AddComponent<Tile>();
            tile.myMesh = filter;
            tile.speedMove = SpeedMove;
            tile.waiterTimeToMve = WaiterTimeToMove;
            tile.selectColor = SelectColor;
            tile.findColor = FindColor;
            tile.normalMat = normalMat;
            tile.blockMat = blockMat;
            return o;
        });
    }

    // A unit square facing the camera at the far end of its view, stretched by BgScale to fill it.
    private static void BuildBackdrop(GameObject cameraObject)
    {
        var backdrop = cameraObject.CreateChild(BackdropName, new Vector3(0f, 0f, 90f));
        backdrop.AddComponent<MeshFilter>().SharedMesh = QuadUV.CreateMesh(1f, 1f);
        var material = new Material(ShaderContract.Background, "backdrop");
        material.SetColor(ShaderContract.FrontColor, FrontColor);
        material.SetColor(ShaderContract.LeftColor, LeftColor);
        material.SetColor(ShaderContract.MidleColor, MidleColor);
        backdrop.AddComponent<MeshRenderer>().Material = material;
        backdrop.AddComponent<BgScale>();
    }

    private static Material Flat(string shader, string name, Color color)
    {
        var m = new Material(shader, name);
        m.SetColor(Material.ColorProperty, color);
        return m;
    }
}
