/*
 * Builds the scenes the frame bench draws, chosen by name in Build. The game-based names take a
 * whole level from GameScene. The others start from an empty Scene that gets a camera, usually a
 * canvas, and then meshes from small helpers that share one mesh maker per scene. The helpers
 * attach objects by side effect, so the scene and its camera come first and the content follows.
 * Only the slide scene has behaviour of its own here: TileSlider, whose Update keeps the board's
 * tiles moving for as long as the scene is ticked.
 */
using System.Numerics;
using Vantor.Desktop.Platform;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.FrameBench;

/// <summary>
/// Scenes for measuring and checking the renderer (the hidden --bench-scene option), built from
/// the game's own meshes, shaders and colours: "empty" (a camera and a canvas), "meshes" (a 16 × 9
/// board of 144 cubes with three plates each: 576 meshes), "demo" (three cubes, plates, a
/// picture, the line, a panel with a title, a picture image, a button that quits and a toast),
/// "plates" (four large bare plates: a top, the selection, the hint and a brick's top, each with
/// its pattern) and "slide" (the real game on level 1 with every tile sliding up a cell and back,
/// again and again, by queued <see cref="Tile"/> slides). The slide scene's frame is measured
/// against two still references the host draws from the same board before it slides, with no tick
/// and no UI: "bare", as a bare raylib program would draw its meshes (see <see cref="BareFrame"/>),
/// and "still", through the game's own renderer.
/// </summary>
public static class SyntheticScenes
{
    /// <summary>
    /// These names are compile-time constants because the switch and the "is" patterns, here and in
    /// Program, match against them. The match is exact, including case.
    /// </summary>
    public const string Empty = "empty";
    public const string Meshes = "meshes";
    public const string Demo = "demo";
    public const string Plates = "plates";
    public const string Slide = "slide";
    public const string Bare = "bare";
    public const string Still = "still";

    public const float DemoOrthographicSize = 2.5f;
    public const string DemoTitle = "Vantor";
    public const string DemoTapLine = "demo: tapped the button";
    public const string DemoToast = "Renderer demo: tap Quit to close";

    public static readonly Color DemoPanelColor = new(0.1f, 0.16f, 0.32f, 1f);
    public static readonly Color DemoTitleColor = new(1f, 0.92f, 0.3f);
    public static readonly Color DemoButtonColor = new(0.95f, 0.5f, 0.2f);

    /// <summary>The demo's three cubes: centre and colour. The first two carry plates, the last has a bare top.</summary>
    public static readonly (Vector3 Position, Color Color)[] DemoCubes =
    [
        (new Vector3(-1.3f, 0f, 0f), BoardSetup.CubeColor),
        (new Vector3(0f, 0f, 0f), new Color(0.55f, 0.75f, 0.95f)),
        (new Vector3(1.3f, 0f, 0f), new Color(0.85f, 0.42f, 0.48f)),
    ];

    /// <summary>The demo line's corners (y = 0.2, above the cube tops).</summary>
    public static readonly Vector3[] DemoLine =
    [
        new(-1.3f, 0.2f, 0f),
        new(-1.3f, 0.2f, 0.9f),
        new(1.3f, 0.2f, 0.9f),
        new(1.3f, 0.2f, 0f),
    ];

    /// <summary>
    /// PlateSamples spaces its centres 2.2 apart, so plates 1.9 wide leave a gap of 0.3 between
    /// neighbours. A PlateSize of 2.2 or more would make them touch or overlap.
    /// </summary>
    public const float PlatesOrthographicSize = 2.5f;
    public const float PlateSize = 1.9f;

    /// <summary>The plates scene: centre, colour and pattern of each plate, left to right.</summary>
    public static readonly (Vector3 Position, Color Color, int Pattern)[] PlateSamples =
    [
        (new Vector3(-3.3f, 0f, 0f), BoardSetup.NormalTopColor, ShaderContract.PlainPattern),
        (new Vector3(-1.1f, 0f, 0f), BoardSetup.SelectColor, ShaderContract.RingPattern),
        (new Vector3(1.1f, 0f, 0f), BoardSetup.FindColor, ShaderContract.DashedRingPattern),
        (new Vector3(3.3f, 0f, 0f), BoardSetup.BrickTopColor, ShaderContract.StonePattern),
    ];

    /// <summary>
    /// Build quotes this list when it refuses a name. A new scene needs its constant, an entry here
    /// and a case in Build; one that is drawn without ticks also needs the check in Program that
    /// picks StillLoop.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Empty, Meshes, Demo, Plates, Slide, Bare, Still];

    /// <summary>
    /// Returns a scene that is complete but not yet ticked. An unknown name ends in an
    /// ArgumentException, thrown only after an empty scene has been created from the services.
    /// </summary>
    public static Scene Build(string name, ServiceSet services)
    {
        // All three names share this one build, so the moving board and its two still references
        // have the same meshes to draw. Bare and still differ only later, in how StillLoop draws
        // them.
        if (name is Slide or Bare or Still)
        {
            var game = GameScene.Build(services, new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() });
            if (name == Slide)
            {
                // The slider finds the tiles through MainObjControl, so it is added after the game
                // scene has been built. Bare and still go without it, and their tiles stay in
                // place.
                new GameObject("Slider").AddComponent<TileSlider>();
            }

            return game;
        }

        // The scene is created before any object, because the GameObject constructors in the
        // helpers are given no scene to belong to.
        var scene = Scene.Create(services);
        switch (name)
        {
            case Empty:
                MakeCamera(scene, BoardSetup.OrthographicSize, backdrop: false);
                MakeCanvas(scene);
                break;
            case Meshes:
                MakeCamera(scene, BoardSetup.OrthographicSize, backdrop: false);
                MakeCanvas(scene);
                BuildBoard();
                break;
            case Demo:
                MakeCamera(scene, DemoOrthographicSize, backdrop: true);
                BuildDemo(scene);
                break;
            case Plates:
                MakeCamera(scene, PlatesOrthographicSize, backdrop: true);
                BuildPlates();
                break;
            default:
                throw new ArgumentException($"No synthetic scene '{name}': use one of {string.Join(", ", Names)}.", nameof(name));
        }

        return scene;
    }

    /// <summary>
    /// Sets up a tilted orthographic camera aimed at the world origin and makes it the scene's main
    /// camera. With backdrop set, it also hangs a coloured quad in front of the camera, as a child
    /// that follows it.
    /// </summary>
    private static void MakeCamera(Scene scene, float size, bool backdrop)
    {
        var o = new GameObject(BoardSetup.CameraName);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        var platform = scene.Services.Platform;
        // Without a screen height the division would give no usable ratio, so 16:9 stands in. A
        // 1280 x 720 screen gives 1280 / 720, about 1.78. The cast keeps this from being an
        // integer division, which would give 1.
        camera.Aspect = platform.ScreenHeight > 0 ? platform.ScreenWidth / (float)platform.ScreenHeight : 16f / 9f;
        // The tilt is measured from looking straight down, so the turn about X is what remains of
        // 90 degrees, in radians. A tilt of 20 would give a turn of 70 degrees, about 1.22
        // radians.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (90f - BoardSetup.CameraTilt) * MathF.PI / 180f);
        // Forward follows from the rotation, so this must come after it. Stepping back from the
        // origin along the view direction keeps the origin in the middle of the picture.
        o.Transform.Position = -o.Transform.Forward * BoardSetup.CameraDistance;
        scene.MainCamera = camera;
        if (backdrop)
        {
            var b = o.CreateChild(BoardSetup.BackdropName, new Vector3(0f, 0f, 90f));
            b.AddComponent<MeshFilter>().SharedMesh = QuadUV.CreateMesh(1f, 1f);
            var m = new Material(ShaderContract.Background, "backdrop");
            m.SetColor(ShaderContract.FrontColor, BoardSetup.FrontColor);
            m.SetColor(ShaderContract.LeftColor, BoardSetup.LeftColor);
            m.SetColor(ShaderContract.MidleColor, BoardSetup.MidleColor);
            b.AddComponent<MeshRenderer>().Material = m;
            // The quad is one unit square and is scaled to the camera's view, so OrthographicSize
            // and Aspect must already be set. The scale is worked out once and does not follow a
            // later change of either.
            b.Transform.LocalScale = BgScale.Scale(camera.OrthographicSize, camera.Aspect);
        }
    }

    /// <summary>
    /// The canvas takes the platform's screen size at the moment of the build. The empty and meshes
    /// scenes ignore the returned canvas and leave it without children; the demo hangs its UI on
    /// it.
    /// </summary>
    private static Canvas MakeCanvas(Scene scene)
    {
        var o = new GameObject("Canvas");
        var canvas = o.AddComponent<Canvas>();
        var platform = scene.Services.Platform;
        canvas.SetScreenSize(platform.ScreenWidth, platform.ScreenHeight);
        scene.Canvas = canvas;
        return canvas;
    }

    /// <summary>
    /// Makes the cube and plate meshes at the game's own sizes. The sizes go in as fields before
    /// the calls, since MakeCube receives only the corners and CreateFaceMesh only the face's size,
    /// never bgFX or bgFZ. The returned maker holds the meshes that the callers then share among
    /// their objects.
    /// </summary>
    private static MakeCubeByPoints Meshmaker()
    {
        var maker = new GameObject(BoardSetup.MeshMakerName).AddComponent<MakeCubeByPoints>();
        maker.x = BoardSetup.CubeX;
        maker.y = BoardSetup.CubeY;
        maker.z = BoardSetup.CubeZ;
        maker.bgFX = BoardSetup.PlateFX;
        maker.bgFZ = BoardSetup.PlateFZ;
        var c = BoardSetup.CubeCorners;
        maker.MakeCube(null, c[0], c[1], c[2], c[3], c[4], c[5], c[6], c[7]);
        maker.CreateFaceMesh(BoardSetup.CubeX, BoardSetup.CubeZ, 1f);
        return maker;
    }

    /// <summary>
    /// The order separates layers that lie almost in one plane. The scenes here use 0 for cubes, 1
    /// for top plates, 2 for highlights and 3 for pictures.
    /// </summary>
    private static Material Colored(string shader, Color color, int order = 0)
    {
        var m = new Material(shader, "bench");
        m.SetColor(Material.ColorProperty, color);
        m.RenderOrder = order;
        return m;
    }

    private static GameObject Cube(MakeCubeByPoints maker, Vector3 position, Material material)
    {
        var o = new GameObject("Cube");
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = maker.cubeMesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// The plate is a child of its cube, so height counts from the cube's centre and not from the
    /// world's zero. On the board, whose cubes sit at y = -0.1, each plate ends up 0.1 lower than
    /// the height given.
    /// </summary>
    private static void Plate(GameObject cube, string name, Mesh mesh, Material material, float height, Vector3? scale = null)
    {
        var o = cube.CreateChild(name, new Vector3(0f, height, 0f));
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
    }

    // 144 tiles, each a cube, a top plate, a highlight plate and a picture: 576 meshes.
    private static void BuildBoard()
    {
        var maker = Meshmaker();
        var pictures = BoardSetup.PictureSet("set1", BoardSetup.Set1Atlas);
        // One material serves all the cubes, one all the top plates and one all the highlights, so
        // a change to any of them shows on all 144 tiles.
        var cube = Colored(ShaderContract.FlatLit, BoardSetup.CubeColor);
        var top = Colored(ShaderContract.TextureAlpha, BoardSetup.NormalTopColor, 1);
        var light = Colored(ShaderContract.TextureAlpha, BoardSetup.SelectColor, 2);
        var faces = pictures.Select(p => new Material(ShaderContract.TextureAlpha, "face") { MainTexture = p, RenderOrder = 3 }).ToArray();
        for (var r = 0; r < 16; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                // The offsets centre the board on the origin: x runs from -7.5 to 7.5 over the 16
                // rows and z from -4 to 4 over the 9 columns.
                var o = Cube(maker, new Vector3(r - 7.5f, -0.1f, c - 4f), cube);
                Plate(o, "faceBg", maker.faceMeshBg, top, BoardSetup.TopPlateY);
                Plate(o, "stateBg", maker.faceMeshBg, light, BoardSetup.HighlightPlateY, BoardSetup.StateBgScale);
                // r * 9 + c numbers the tiles from 0 to 143, and the remainder repeats the
                // pictures in turn. With 20 pictures, tile r = 2, c = 5 has number 23 and shows
                // picture 3. The set must hold at least one picture.
                Plate(o, "face", maker.faceMesh, faces[(r * 9 + c) % faces.Length], BoardSetup.PicturePlateY);
            }
        }
    }

    // Bare plates (no cube under them), PlateSize square, in the plane y = 0.
    private static void BuildPlates()
    {
        var maker = Meshmaker();
        // Meshmaker has already made a face at the cube's size. This second call makes the large
        // one, and has to run before faceMesh is read in the loop.
        maker.CreateFaceMesh(PlateSize, PlateSize, 1f);
        foreach (var (position, color, pattern) in PlateSamples)
        {
            var o = new GameObject("Plate");
            o.Transform.Position = position;
            // Each plate gets a material of its own, because both the colour and the pattern are
            // set on the material.
            var material = Colored(ShaderContract.TextureAlpha, color);
            material.SetFloat(ShaderContract.Pattern, pattern);
            o.AddComponent<MeshFilter>().SharedMesh = maker.faceMesh;
            o.AddComponent<MeshRenderer>().Material = material;
        }
    }

    private static void BuildDemo(Scene scene)
    {
        var maker = Meshmaker();
        var set1 = BoardSetup.PictureSet("set1", BoardSetup.Set1Atlas);
        var set2 = BoardSetup.PictureSet("set2", BoardSetup.Set2Atlas);
        var top = Colored(ShaderContract.TextureAlpha, BoardSetup.NormalTopColor, 1);
        for (var i = 0; i < DemoCubes.Length; i++)
        {
            var (position, color) = DemoCubes[i];
            var o = Cube(maker, position, Colored(ShaderContract.FlatLit, color));
            // The third cube keeps its bare top, so the lit cube can be seen without plates.
            if (i == 2)
            {
                continue;
            }

            Plate(o, "faceBg", maker.faceMeshBg, top, BoardSetup.TopPlateY);
            // Only the middle cube is highlighted, which leaves the first as a plain tile to
            // compare it with.
            if (i == 1)
            {
                Plate(o, "stateBg", maker.faceMeshBg, Colored(ShaderContract.TextureAlpha, BoardSetup.SelectColor, 2), BoardSetup.HighlightPlateY, BoardSetup.StateBgScale);
            }

            // The two faces come from different atlases, so both are drawn. Set 2 must hold at
            // least six pictures for index 5; the UI picture further down takes index 3.
            var face = new Material(ShaderContract.TextureAlpha, "face") { MainTexture = i == 0 ? set1[0] : set2[5], RenderOrder = 3 };
            Plate(o, "face", maker.faceMesh, face, BoardSetup.PicturePlateY);
        }

        var lineObject = new GameObject(EffectsSetup.LineName);
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = EffectsSetup.LineWidth;
        line.Color = EffectsSetup.LineColor;
        line.OutlineColor = EffectsSetup.LineGlow;
        line.OutlineWidth = EffectsSetup.LineGlowWidth;
        // The line starts above the first cube and ends above the third, and passes the middle one
        // at z = 0.9 instead of crossing it.
        line.SetPositions(DemoLine);

        var canvas = MakeCanvas(scene);
        var panel = UiChild(canvas.GameObject, "Panel");
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(360, 110), new Vector2(0, 1));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = DemoPanelColor;
        panelImage.CornerRadius = 20;
        var title = UiChild(panel, "Title");
        title.GetComponent<RectTransform>()!.Stretch(16, 0, 16, 0);
        var titleText = title.AddComponent<Text>();
        titleText.Value = DemoTitle;
        titleText.FontSize = 64;
        titleText.Color = DemoTitleColor;
        titleText.Bold = true;

        var picture = UiChild(canvas.GameObject, "Picture");
        picture.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(110, 110), new Vector2(1, 1));
        picture.AddComponent<Image>().Texture = set2[3];

        var button = UiChild(canvas.GameObject, "Quit");
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(220, 76), new Vector2(1, 0));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = DemoButtonColor;
        buttonImage.CornerRadius = 14;
        var tap = button.AddComponent<UIButton>();
        // The log line is written before Quit is called, so a check that reads the log can tell
        // that the tap reached the button.
        tap.OnClick.Add(() =>
        {
            scene.Services.Log.Line(DemoTapLine);
            scene.Services.Platform.Quit();
        });
        var label = UiChild(button, "Label");
        label.GetComponent<RectTransform>()!.Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Quit";
        labelText.FontSize = 40;
        labelText.Color = new Color(0.1f, 0.08f, 0.06f);
        PlatformSetup.BuildToast(canvas.GameObject);
        scene.Services.Platform.Toast.Show(DemoToast);
    }

    /// <summary>
    /// Adds the RectTransform straight away, which is why callers can use GetComponent with "!" on
    /// the result.
    /// </summary>
    private static GameObject UiChild(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>
    /// Keeps every animal tile of the board sliding: up one cell and back, each leg queued on the
    /// tile before the last one ends, so after the first wait the slides never stop.
    /// </summary>
    private sealed class TileSlider : Behaviour
    {
        private readonly List<Slot> slots = new();

        public override void Update()
        {
            // The search is repeated at each Update until it finds a tile, so a board that is not
            // filled yet does no harm. After that the list is fixed, and each home position stays
            // the one seen at that moment.
            if (slots.Count == 0)
            {
                foreach (var tile in MainObjControl.Instant.cubeCreater.listScipt)
                {
                    if (tile is not null && tile.IsNormalBox() && tile.GameObject.ActiveSelf)
                    {
                        slots.Add(new Slot(tile, tile.Transform.LocalPosition));
                    }
                }
            }

            foreach (var slot in slots)
            {
                // At most one leg is queued per tile and Update, and only while fewer than two are
                // waiting. From rest, the first Update queues the cell above and the second queues
                // home; the next leg up waits until one of them has left listTarget.
                if (slot.Tile.listTarget.Count < 2)
                {
                    // The target is worked out from the fixed home and not from the tile's current
                    // place, so small errors cannot add up over many slides.
                    slot.Tile.MovingToPos(slot.Up ? slot.Home + Vector3.UnitZ : slot.Home, 1);
                    slot.Up = !slot.Up;
                }
            }
        }

        /// <summary>
        /// A class and not a struct, because Update flips Up through the loop variable, and the
        /// change must reach the entry in the list.
        /// </summary>
        private sealed class Slot(Tile tile, Vector3 home)
        {
            public Tile Tile { get; } = tile;
            public Vector3 Home { get; } = home;
            public bool Up { get; set; } = true;
        }
    }
}
