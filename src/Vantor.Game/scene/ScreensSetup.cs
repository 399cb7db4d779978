/*
 * Makes the whole user interface in code: Build calls one builder per panel, and each creates its
 * objects, fills the fields of the panel's script and returns that script for Build to store on
 * MainCanvas. ScreenMap is the shared registry; the builders add their panels and buttons to it by
 * name, and the theme plates, first-focus lookups and tooltips are found through it afterwards.
 * Many click handlers read the script from MainCanvas at the moment of the click, so a button may
 * be made before the script it calls has been stored. The order of calls matters twice over: later
 * children of the canvas draw in front, and lookups by name see only what is registered by then.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using static Vantor.Game.SceneSetup.UiBuilder;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// Builds the screens under the canvas, back to front: HUD, level table, home, pause, the two
/// questions, win, lose, the key list and the fader (the toast comes later, and then the fader
/// is brought in front of it); wires them to the two roots. The home panel is in front of the
/// level table, which stays shown behind it from start-up on.
/// </summary>
public static class ScreensSetup
{
    public const string TimerName = "Level Timer";

    /// <summary>
    /// Anchors as fractions of the parent, with y running upwards. Positions given with Top
    /// therefore have a negative y to move down into the panel, and those given with Bottom a
    /// positive one.
    /// </summary>
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>
    /// Needs the board already built, because BuildHud takes the backdrop's material from the scene
    /// and reads world.typeAction and world.cubeCreater. Call it once for a given world: the event
    /// subscriptions made here and in BuildHud add up, so a second call would make each event run
    /// its handlers twice.
    /// </summary>
    public static void Build(GameObject canvasObject, MainCanvas main, MainObjControl world)
    {
        var map = canvasObject.AddComponent<ScreenMap>();
        var root = canvasObject.Transform;
        var board = world.typeAction;

        // The timer comes before the HUD because BuildHud hands it the bar image, the clock label
        // and the colours it works with.
        var timer = BuildTimer(world);
        // The HUD must be built before the home panel. Both register "sound", "help", "rate" and
        // "more", and Plates picks the last entry of a name, so in the other order the theme's
        // pictures would go to home's buttons.
        var hud = BuildHud(root, map, main, world, timer, out var cover);
        var select = BuildSelect(root, map, main);
        main.startGameScript = BuildHome(root, map);
        var pause = BuildPause(root, map, main, cover);
        // The two questions share one builder and differ in words, button names and callbacks. The
        // callbacks go through main.inGameScript, which is assigned further down; that works
        // because the lambdas read it on the click and not here.
        hud.askPanel = BuildQuestion(root, map, "ask-new", "Leave this level?", "The board is not saved.", "new-ok", "new-cancel", () => main.inGameScript.OKReplay(), () => main.inGameScript.Cancel());
        hud.askQuit = BuildQuestion(root, map, "ask-exit", "Save and quit?", "The level goes on where you left it.", "quit-ok", "quit-cancel", () => main.inGameScript.AskExitOK(), () => main.inGameScript.AskExitCancel());
        var win = BuildWin(root, map, main);
        var lose = BuildLose(root, map, main);
        var controls = BuildControls(root, map);
        // main.textures1 is read at this moment and passed on, so it has to be set before Build
        // runs.
        main.helpPanel = HelpSetup.Build(root, map, main.textures1);
        // BuildTooltip walks the registered buttons once, so it has to follow every builder that
        // adds one; a button registered later gets no tooltip. Its place after the panels also
        // puts the box in front of them.
        BuildTooltip(root, map);
        var fader = BuildFader(root);
        // The shortcuts sit on an object of their own outside the canvas, so hiding a panel does
        // not switch them off. They are given the panels themselves, which is why this comes after
        // all of those are built.
        var keys = new GameObject("Shortcut Keys").AddComponent<ShortcutKeys>();
        keys.map = map;
        keys.hud = hud.GameObject;
        keys.pause = pause.GameObject;
        keys.askNew = hud.askPanel;
        keys.askExit = hud.askQuit;
        keys.select = select.GameObject;
        keys.controls = controls;
        keys.help = main.helpPanel;

        main.inGameScript = hud;
        main.selectLevelScript = select;
        main.pauseScript = pause;
        main.winScript = win;
        main.lostScript = lose;
        main.faderScript = fader;
        world.barScript = timer;

        board.starSource = timer.GetStar;
        // Reads main.winScript when the event fires, so the handler follows the field if another
        // script is put there.
        board.LevelWon += stars => main.winScript.GameWin(stars);
        world.cubeCreater.RotationSwitch += hud.RotationSwitchButton;
    }

    /// <summary>
    /// The timer's object hangs under the world and not under the HUD, though what it draws is
    /// there: BuildHud connects the two. Hiding the HUD panel thus leaves the timer's own object
    /// active.
    /// </summary>
    private static bar BuildTimer(MainObjControl world)
    {
        var o = new GameObject(TimerName);
        o.Transform.SetParent(world.Transform, false);
        return o.AddComponent<bar>();
    }

    /// <summary>
    /// Builds the panel in three parts: the timer bar and clock, the strip of buttons, and the
    /// notices with the theme data. The cover is handed out because the pause script switches it,
    /// while it has to be a child of the strip made here.
    /// </summary>
    private static InGameScript BuildHud(Transform root, ScreenMap map, MainCanvas main, MainObjControl world, bar timer, out GameObject cover)
    {
        var panel = Panel(root, "HUD");
        map.AddPanel("hud", panel);

        // The timer bar down the left edge, beside the board on wide windows, and the time left under it.
        var frame = Box(panel.Transform, "Timer Bar", Left, new Vector2(V.BarX, 30), new Vector2(30, 560), V.BarFrame, 12);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        // The fill is 20 by 548 inside a frame of 30 by 560, which leaves a rim of 5 at the sides
        // and 6 at the ends.
        var fill = Box(frame.Transform, "Fill", UiBuilder.Center, Vector2.Zero, new Vector2(20, 548), V.BarFill, 8);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Fill = FillMethod.Vertical;
        fillImage.RaycastTarget = false;
        timer.barImage = fillImage;
        var clockPlate = Box(panel.Transform, "Clock", Left, new Vector2(V.BarX, -284), new Vector2(76, 38), V.BarFrame, 12);
        clockPlate.GetComponent<Image>()!.RaycastTarget = false;
        var clock = Label(clockPlate.Transform, "Time Left", "", UiBuilder.Center, Vector2.Zero, new Vector2(72, 36), 26, V.TextLight);
        timer.clockText = clock;
        timer.fillColor = V.BarFill;
        timer.warnColor = V.Danger;
        timer.clockColor = V.TextLight;
        timer.warnShare = V.WarnShare;
        timer.pulseTarget = frame.Transform;

        // A strip along the top edge, above the board: the level line, then the buttons.
        const float stripWidth = 966;
        var column = Box(panel.Transform, "HUD Strip", Top, new Vector2(0, -42), new Vector2(stripWidth, 72), new Color(0.05f, 0.06f, 0.12f, 0.5f), 24);
        // Gives the placing script the bar's frame and the clock as one set, with the strip as the
        // thing to stay left of. The fill needs no entry in the set, since it is the frame's child
        // and moves with it.
        var place = panel.AddComponent<TimerBarPlace>();
        place.placed = [frame.GetComponent<RectTransform>()!, clockPlate.GetComponent<RectTransform>()!];
        place.keepLeftOf = column.GetComponent<RectTransform>();
        place.fill = fill.GetComponent<RectTransform>();
        var hudObject = panel;
        var hud = hudObject.AddComponent<InGameScript>();
        var col = column.Transform;
        // The label is centred at -483 + 104 = -379 and is 192 wide, so it spans -475 to -283 and
        // ends 12 short of the first button.
        hud.levelText = Label(col, "Level", "Level 1/100", UiBuilder.Center, new Vector2((-stripWidth / 2) + 104, 0), new Vector2(192, 56), 30, V.TextLight);

        var size = new Vector2(58, 56);
        // The left edge of the next button, measured from the strip's centre; it starts at -483 +
        // 212 = -271. Add moves it on, so the order of the Add calls is the order on screen. The
        // ten buttons end at 476, 7 inside the strip's right edge at 483; a further or wider
        // button needs a larger stripWidth.
        var x = (-stripWidth / 2) + 212f;
        // Places a button by its centre, half a width right of x, then steps x past the button and
        // its gap. The first one, 58 wide, is centred at -242 and leaves x at -206. A gap of 18 in
        // place of 7 sets groups of buttons apart.
        GameObject Add(string name, string icon, Color plate, Action click, float width = 58, float gap = 7)
        {
            var button = UiBuilder.Button(col, name, icon, null, UiBuilder.Center, new Vector2(x + (width / 2), 0), new Vector2(width, size.Y), plate, click);
            map.AddButton(name, button);
            x += width + gap;
            return button;
        }

        var hint = Add("hint", "hint", V.Primary, () => main.inGameScript.Find());
        hud.findButton1 = hint;
        // Anchored to the hint button's top right corner and made its child, so the count moves
        // with the button.
        var badge = Box(hint.Transform, "Hints Left", new Vector2(1, 1), new Vector2(-4, -4), new Vector2(26, 26), V.Badge, 13);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        hud.hintBadge = badge.GetComponent<RectTransform>();
        hud.findText1 = Label(badge.Transform, "Count", "2", UiBuilder.Center, Vector2.Zero, new Vector2(26, 26), 18, V.TextLight);
        Add("pause", "pause", V.Primary, () => main.inGameScript.Pause());
        Add("new", "new", V.Secondary, () => main.inGameScript.New());
        Add("quit", "quit", V.Secondary, () => main.inGameScript.Exit(), gap: 18);
        Add("theme", "theme", V.Quiet, () => main.inGameScript.SwitchBg(true)).GetComponent<OnClickCanvasButton>()!.holdsPicture = true;

        // The picture-set toggle: a track with a knob at one of two places.
        var pictures = Add("pictures", "pictures", V.Quiet, () => main.inGameScript.SwitchAnimal(), width: 140);
        pictures.GetComponent<OnClickCanvasButton>()!.holdsPicture = true;
        // Relies on the button builder adding the icon as the first child. The icon moves left of
        // centre to make room for the track; the sound buttons reach their icon in the same way.
        var icon = pictures.Transform.Children[0].GameObject.GetComponent<RectTransform>()!;
        icon.AnchoredPosition = new Vector2(-42, 0);
        var track = Box(pictures.Transform, "Track", UiBuilder.Center, new Vector2(20, 0), new Vector2(90, 30), new Color(0.05f, 0.06f, 0.12f, 0.8f), 15);
        track.GetComponent<Image>()!.RaycastTarget = false;

        // Drawn smaller, so the track stays inside the oval plate; the knob's places scale with it.
        track.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // The position is in the track's own units, before its scale: -37 becomes -29.6 on the
        // plate, which puts the knob at 20 - 29.6 = -9.6 from the button's centre.
        var knob = Box(track.Transform, "Knob", UiBuilder.Center, new Vector2(-37, 0.5f), new Vector2(24, 24), V.TextLight, 12);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        hud.switchRec = knob.GetComponent<RectTransform>()!;
        var sound = Add("sound", "sound-on", V.Quiet, () => main.inGameScript.SoundClick(), gap: 18);
        // The script gets the icon's image along with both pictures, so sound on and off can be
        // shown by changing the texture on the one button.
        hud.soundImage1 = sound.Transform.Children[0].GameObject.GetComponent<Image>()!;
        hud.soundOnTexture = UiArt.Icon("sound-on")!;
        hud.SoundOffTexture = UiArt.Icon("sound-off")!;
        Add("share", "share", V.Quiet, () => main.inGameScript.shareText());
        Add("rate", "rate", V.Quiet, () => main.inGameScript.RateClick());
        Add("more", "more", V.Quiet, () => main.inGameScript.MoreClick());

        // Under the strip: the level's slide rule at the left, how to play at the right.
        var rule = Box(panel.Transform, "Rule", Top, new Vector2((-stripWidth / 2) + 104, -102), new Vector2(192, 40), V.BarFrame, 20);
        rule.GetComponent<Image>()!.RaycastTarget = false;
        hud.ruleIcon = Picture(rule.Transform, "Icon", UiArt.Icon(V.Rules[0].Icon), UiBuilder.Center, new Vector2(-66, 0), new Vector2(30, 30), V.TextLight);
        hud.ruleText = Label(rule.Transform, "Name", V.Rules[0].Name, UiBuilder.Center, new Vector2(20, 0), new Vector2(136, 36), 22, V.TextLight);
        // The three arrays come from the same list in the same order, so one index fits all of
        // them: index 0 is slide rule 1. A new rule belongs in V.Rules and not in a single array.
        hud.ruleIcons = V.Rules.Select(r => UiArt.Icon(r.Icon)).ToArray();
        hud.ruleNames = V.Rules.Select(r => r.Name).ToArray();
        hud.ruleNotices = V.Rules.Select(r => r.Notice).ToArray();
        hud.ruleNoticeSeconds = V.RuleNoticeSeconds;
        var help = UiBuilder.Button(panel.Transform, "help", "help", null, Top, new Vector2((stripWidth / 2) - 29, -104), new Vector2(50, 44), V.Quiet, () => MainCanvas.Main.ShowHelp());
        map.AddButton("help", help);

        // Covers the buttons while the game is paused.
        cover = Box(column.Transform, "Paused Cover", UiBuilder.Center, Vector2.Zero, new Vector2(stripWidth, 72), V.Dim, 24);
        cover.SetActive(false);

        // Shown while no shuffle can help the board.
        var stuck = Box(panel.Transform, "Stuck Notice", Bottom, new Vector2(0, 52), new Vector2(620, 64), V.Notice, 20);
        Label(stuck.Transform, "Text", "No moves left: press New for a fresh board", UiBuilder.Center, Vector2.Zero, new Vector2(600, 60), 26, V.ButtonText);
        stuck.SetActive(false);
        hud.stuckNotice = stuck;

        // Between the strip and the board, clear of the rule and the ? below the strip's ends.
        var ruleNotice = Box(panel.Transform, "Rule Notice", Top, new Vector2(0, -104), new Vector2(540, 50), V.Notice, 20);
        ruleNotice.GetComponent<Image>()!.RaycastTarget = false;
        Label(ruleNotice.Transform, "Text", "", UiBuilder.Center, Vector2.Zero, new Vector2(520, 46), 24, V.ButtonText);
        ruleNotice.SetActive(false);
        hud.ruleNotice = ruleNotice;

        // Has the same place at the bottom edge as the stuck notice. Should both be active, this
        // one is drawn in front, being the later child.
        var shuffled = Box(panel.Transform, "Shuffle Notice", Bottom, new Vector2(0, 52), new Vector2(520, 64), V.Notice, 20);
        Label(shuffled.Transform, "Text", "No more moves: shuffled", UiBuilder.Center, Vector2.Zero, new Vector2(500, 60), 26, V.ButtonText);
        shuffled.SetActive(false);
        hud.shuffleNotice = shuffled;
        world.typeAction.Shuffled += hud.Shuffled;
        world.typeAction.BoardChecked += hud.BoardChecked;

        // Throws when the backdrop is missing, so a wrong build order stops here with a clear
        // message and does not show up later as a theme that fails to change.
        hud.bgMat = FindMaterial(BoardSetup.BackdropName);
        hud.faceBgMat = world.cubeCreater.faceBgMat;
        hud.cFront = ThemeValues.cFront;
        hud.cLeft = ThemeValues.cLeft;
        hud.cMidle = ThemeValues.cMidle;
        hud.b = ThemeValues.b;
        hud.buttonType1 = ThemeValues.buttonType1;
        hud.buttonType2 = ThemeValues.buttonType2;
        // Has to follow the Add calls, since Plates looks the buttons up by name and throws on a
        // name that is not registered. The two groups take the two kinds of theme picture, and
        // each of the strip's ten buttons is in exactly one of them.
        hud.imageUseType1 = Plates(map, "hint", "pause", "new", "quit");
        hud.imageUseType2 = Plates(map, "theme", "pictures", "sound", "share", "rate", "more");
        // No button gets the focus when the HUD shows, and the arrow keys stay free for moving on
        // the board.
        Keys(panel, () => null, arrows: false);
        return hud;
    }

    // The plates of these HUD buttons take the theme's button picture, untinted.
    private static Image[] Plates(ScreenMap map, params string[] names) =>
        names.Select(n =>
        {
            // Takes the last entry of the name, which is the HUD's own button as long as no later
            // panel has registered the same name. White leaves the picture's colours as they are,
            // where the plate colour given at creation would tint them.
            var image = map.Buttons.Last(b => b.Name == n).Button.GetComponent<Image>()!;
            image.Color = Color.White;
            return image;
        }).ToArray();

    private static Material FindMaterial(string objectName) =>
        Scene.Current.Find(objectName)?.GetComponent<MeshRenderer>()?.Material
        ?? throw new InvalidOperationException($"The screens need the scene object '{objectName}' with a material: build the board first.");

    /// <summary>
    /// Builds a scroll view with a grid of cells inside it, a scroll bar beside it and arrow keys
    /// for the table. The cells are not made here: AddSelectItem receives LevelCell as a template
    /// to make them from.
    /// </summary>
    private static SelectLevelScript BuildSelect(Transform root, ScreenMap map, MainCanvas main)
    {
        var panel = Panel(root, "Level Selection", V.Backdrop);
        map.AddPanel("select", panel);
        var screen = panel.AddComponent<SelectLevelScript>();
        Label(panel.Transform, "Title", "SELECT LEVEL", Top, new Vector2(0, -52), new Vector2(800, 70), 48, V.Title);
        map.AddButton("back", UiBuilder.Button(panel.Transform, "Back", "back", V.BackCaption, new Vector2(0, 1), new Vector2(110, -52), new Vector2(180, 70), V.Quiet, () => main.startGameScript.BackToHome()));

        var view = new GameObject("Table");
        view.Transform.SetParent(panel.Transform, false);
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.AnchorMin = new Vector2(0.5f, 0);
        viewRect.AnchorMax = new Vector2(0.5f, 1);
        viewRect.Pivot = new Vector2(0.5f, 0.5f);
        // Five cells of 176, four gaps of 18 and the grid's padding of 20 at either side: 880 + 72
        // + 40 = 992.
        var width = (V.TableColumns * V.CellSize.X) + ((V.TableColumns - 1) * V.CellSpacing.X) + 40;
        // The anchors span the panel's height, so -130 is what the table is shorter by. Together
        // with the shift of -50 below, it leaves 115 free at the top for the title and 15 at the
        // bottom.
        viewRect.SizeDelta = new Vector2(width, -130);
        viewRect.AnchoredPosition = new Vector2(0, -50);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Margin = V.CellSpacing.Y / 2;
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.18f);

        var content = new GameObject("Cells");
        content.Transform.SetParent(view.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        // Anchored and pivoted at the view's top edge, so the content grows downwards as it gets
        // taller and a position of zero shows the first row. The screen's contentStart is that
        // same zero.
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = V.CellSize;
        grid.Spacing = V.CellSpacing;
        grid.Padding = new Vector2(20, 20);
        grid.Columns = V.TableColumns;
        scroll.Content = contentRect;

        // The scroll bar beside the table: a track the table's height and a thumb for the part in view.
        var track = new GameObject("Scroll Bar");
        track.Transform.SetParent(panel.Transform, false);
        var trackRect = track.AddComponent<RectTransform>();
        trackRect.AnchorMin = new Vector2(0.5f, 0);
        trackRect.AnchorMax = new Vector2(0.5f, 1);
        trackRect.Pivot = new Vector2(0.5f, 0.5f);
        // Shorter than the table by 10 at each end. Its centre lies 16 beyond the table's right
        // edge, at 496 + 16 = 512.
        trackRect.SizeDelta = new Vector2(V.ScrollBarWidth, -150);
        trackRect.AnchoredPosition = new Vector2((width / 2) + 16, -50);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = V.ScrollTrack;
        trackImage.CornerRadius = V.ScrollBarWidth / 2;
        trackImage.RaycastTarget = false;
        var thumb = Box(track.Transform, "Thumb", Top, Vector2.Zero, new Vector2(V.ScrollBarWidth, 100), V.ScrollThumb, V.ScrollBarWidth / 2);
        thumb.GetComponent<Image>()!.RaycastTarget = false;
        var bar = view.AddComponent<TableScrollBar>();
        bar.view = scroll;
        bar.track = trackRect;
        bar.thumb = thumb.GetComponent<RectTransform>()!;

        var builder = content.AddComponent<AddSelectItem>();
        // 20 by 5 gives the 100 levels that the HUD's "Level 1/100" counts. The 5 has to equal
        // V.TableColumns, which sets the grid's columns and the arrow keys' step; change them
        // together.
        builder.row = 20;
        builder.col = 5;
        builder.item = new Template("Level Cell", LevelCell);
        screen.addScript = builder;
        screen.rec = contentRect;
        screen.contentStart = Vector2.Zero;
        // The first cell is passed as a function because the table has no cells yet; it is looked
        // up when the panel takes the focus. The scope is kept so that the table's own arrow
        // handling can work on it.
        var scope = Keys(panel, () => FurthestCell(screen));
        var arrows = view.AddComponent<LevelTableKeys>();
        arrows.screen = screen;
        arrows.scope = scope;
        arrows.columns = V.TableColumns;
        return screen;
    }

    // The cell a player most likely wants next: the furthest open level.
    private static UIButton? FurthestCell(SelectLevelScript screen)
    {
        var cells = screen.listUnit;
        // Without cells there is nothing to focus, and Math.Clamp below would throw, since its
        // minimum of 1 would exceed its maximum of 0.
        if (cells.Length == 0)
        {
            return null;
        }

        // Levels count from 1 and the array from 0. With 100 cells, a stored level of 7 gives
        // index 6, 0 gives index 0 and 101 gives index 99, so an odd stored value still lands on a
        // cell.
        var i = Math.Clamp(Settings.GetMaxLevel(), 1, cells.Length) - 1;
        return cells[i].GetComponent<UIButton>();
    }

    /// <summary>
    /// Makes one cell with both of its faces, open and locked, on top of each other at full size;
    /// ItemUnit holds both, along with the number labels and stars. The button and ItemUnit share
    /// one object, which is what lets FurthestCell get the button from a listed unit.
    /// </summary>
    private static GameObject LevelCell()
    {
        var cell = new GameObject("Level Cell");
        cell.AddComponent<RectTransform>().SizeDelta = V.CellSize;
        var unitObject = new GameObject("Unit");
        unitObject.Transform.SetParent(cell.Transform, false);
        unitObject.AddComponent<RectTransform>().Stretch();
        // Unseen, but the focus ring takes its outline from it: the plates' rounded corners.
        var hit = unitObject.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        hit.CornerRadius = V.CellCorner;
        unitObject.AddComponent<UIButton>();
        var unit = unitObject.AddComponent<ItemUnit>();

        var open = Box(unitObject.Transform, "Open", UiBuilder.Center, Vector2.Zero, V.CellSize, V.CellOpen, V.CellCorner);
        open.GetComponent<Image>()!.RaycastTarget = false;
        unit.openObj = open;
        unit.numberText = Label(open.Transform, "Number", "LEVEL 1", UiBuilder.Center, new Vector2(0, 18), new Vector2(V.CellSize.X - 12, 40), 28, V.TextLight);
        // The gold star is a child laid over the empty one, so showing or hiding starObj fills or
        // empties the slot. For i of 0, 1 and 2 the slots are centred at -38, 0 and 38.
        StarLevelControl Slot(int i)
        {
            var slot = Picture(open.Transform, "Star Slot " + (i + 1), UiArt.Icon("star-empty"), UiBuilder.Center, new Vector2((i - 1) * 38, -26), new Vector2(34, 34), V.StarEmpty);
            var star = Picture(slot.Transform, "Star", UiArt.Icon("star"), UiBuilder.Center, Vector2.Zero, new Vector2(34, 34), V.StarGold);
            var control = slot.GameObject.AddComponent<StarLevelControl>();
            control.starObj = star.GameObject;
            return control;
        }

        unit.star1 = Slot(0);
        unit.star2 = Slot(1);
        unit.star3 = Slot(2);

        var locked = Box(unitObject.Transform, "Lock", UiBuilder.Center, Vector2.Zero, V.CellSize, V.CellLocked, V.CellCorner);
        locked.GetComponent<Image>()!.RaycastTarget = false;
        Picture(locked.Transform, "Padlock", UiArt.Icon("lock"), UiBuilder.Center, new Vector2(0, -12), new Vector2(44, 44), V.StarEmpty);
        unit.lockText = Label(locked.Transform, "Number", "", UiBuilder.Center, new Vector2(0, 30), new Vector2(56, 30), 24, V.LockedNumber);
        unit.lockObj = locked;
        return cell;
    }

    /// <summary>
    /// The buttons call the StartGameScript made here directly and not through MainCanvas, as the
    /// script exists before they do.
    /// </summary>
    private static StartGameScript BuildHome(Transform root, ScreenMap map)
    {
        var panel = Panel(root, "Home", V.Backdrop);
        map.AddPanel("home", panel);
        panel.AddComponent<BackGroundScript>();
        var home = panel.AddComponent<StartGameScript>();
        var t = panel.Transform;
        Label(t, "Title", "VANTOR", UiBuilder.Center, new Vector2(0, 200), new Vector2(900, 140), 120, V.Title);
        Label(t, "Subtitle", "Match the animals. Clear the board.", UiBuilder.Center, new Vector2(0, 112), new Vector2(900, 50), 30, V.TextLight, bold: false);

        void Add(string name, string icon, string? caption, Vector2 position, Vector2 size, Color plate, Action click) =>
            map.AddButton(name, UiBuilder.Button(t, name, icon, caption, UiBuilder.Center, position, size, plate, click));

        Add("play", "play", "Play", new Vector2(0, 10), new Vector2(340, 96), V.Primary, home.StartPlayGame);
        // Buttons[^1] is the entry that the line above has just added, so nothing that registers a
        // button may come between the two.
        map.Buttons[^1].Button.GetComponent<OnClickCanvasButton>()!.clickSound = false; // Play clicks by itself
        Add("continue", "continue", "Continue", new Vector2(-95, -100), new Vector2(250, 76), V.Secondary, home.ContinueClick);
        // Centred at 135 and 170 wide, it runs from 50 to 220. Continue runs from -220 to 30, so
        // the pair has a gap of 20 and is centred under Play.
        Add("exit", "exit", "Exit", new Vector2(95 + 40, -100), new Vector2(170, 76), V.Quiet, home.ExitClick);
        Add("social", "social", null, new Vector2(-220, -220), new Vector2(84, 70), V.Quiet, home.FbClick);
        Add("rate", "rate", null, new Vector2(-110, -220), new Vector2(84, 70), V.Quiet, home.RateClick);
        Add("more", "more", null, new Vector2(0, -220), new Vector2(84, 70), V.Quiet, home.MoreClick);
        Add("help", "help", null, new Vector2(220, -220), new Vector2(84, 70), V.Quiet, () => MainCanvas.Main.ShowHelp());
        // Made without Add because its icon is needed below; it fills the free place at 110
        // between "more" and "help". If MainButton.Main is null, the click does nothing: the ?.
        // also skips the argument, so SoundOn is not read from null.
        var soundButton = UiBuilder.Button(t, "sound", "sound-on", null, UiBuilder.Center, new Vector2(110, -220), new Vector2(84, 70), V.Quiet, () => MainButton.Main?.UpdateSound(!MainButton.Main.SoundOn));
        map.AddButton("sound", soundButton);
        var sound = new MainButton
        {
            soundImage = soundButton.Transform.Children[0].GameObject.GetComponent<Image>()!,
            soundOnTexture = UiArt.Icon("sound-on")!,
            SoundOffTexture = UiArt.Icon("sound-off")!,
        };
        soundButton.AddComponent(sound);
        Keys(panel, () => Named(map, "play"));
        return home;
    }

    /// <summary>
    /// The pause panel shares the HUD's cover, so the strip can be dimmed from the pause script.
    /// The level line starts empty, and V.PausedLine gives the script its format, with {0} for the
    /// level and {1} for the time left.
    /// </summary>
    private static PauseScript BuildPause(Transform root, ScreenMap map, MainCanvas main, GameObject cover)
    {
        var panel = Overlay(root, "Pause", V.Backdrop);
        map.AddPanel("pause", panel);
        var pause = panel.AddComponent<PauseScript>();
        Label(panel.Transform, "Title", "PAUSED", UiBuilder.Center, new Vector2(0, 90), new Vector2(700, 110), 84, V.Title);
        pause.levelLine = Label(panel.Transform, "Level Line", "", UiBuilder.Center, new Vector2(0, 30), new Vector2(700, 44), 32, V.TextLight);
        Label(panel.Transform, "Hint", "The clock is stopped.", UiBuilder.Center, new Vector2(0, -14), new Vector2(700, 40), 26, V.TextLight, bold: false);
        map.AddButton("resume", UiBuilder.Button(panel.Transform, "resume", "resume", "Resume", UiBuilder.Center, new Vector2(0, -80), new Vector2(300, 92), V.Primary, () => main.pauseScript.UnPause()));
        Keys(panel, () => Named(map, "resume"));
        pause.disbleIngameButton1 = cover;
        pause.levelFormat = V.PausedLine;
        return pause;
    }

    /// <summary>
    /// The name serves as both the object's name and the panel's key in the map, so it must be
    /// unique among the panels. The two button names are the keys for the first focus and the
    /// tooltips. Closing the panel is left to the callbacks.
    /// </summary>
    private static GameObject BuildQuestion(Transform root, ScreenMap map, string name, string title, string line, string ok, string cancel, Action onOk, Action onCancel)
    {
        var panel = Overlay(root, name, V.Dim);
        map.AddPanel(name, panel);
        var dialog = Box(panel.Transform, "Dialog", UiBuilder.Center, Vector2.Zero, new Vector2(560, 300), V.Dialog, 30);
        var d = dialog.Transform;
        Label(d, "Title", title, UiBuilder.Center, new Vector2(0, 86), new Vector2(520, 60), 44, V.Title);
        Label(d, "Line", line, UiBuilder.Center, new Vector2(0, 30), new Vector2(520, 40), 26, V.TextLight, bold: false);
        map.AddButton(ok, UiBuilder.Button(d, "OK", "ok", "OK", UiBuilder.Center, new Vector2(-120, -74), new Vector2(210, 82), V.Primary, onOk));
        map.AddButton(cancel, UiBuilder.Button(d, "Cancel", "cancel", "Cancel", UiBuilder.Center, new Vector2(120, -74), new Vector2(210, 82), V.Quiet, onCancel));
        // Cancel first: Enter pressed by habit keeps the level.
        Keys(panel, () => Named(map, cancel));
        panel.SetActive(false);
        return panel;
    }

    private static WinScript BuildWin(Transform root, ScreenMap map, MainCanvas main)
    {
        var panel = Overlay(root, "Win", V.Dim);
        map.AddPanel("win", panel);
        var win = panel.AddComponent<WinScript>();
        var dialog = Box(panel.Transform, "Dialog", UiBuilder.Center, Vector2.Zero, new Vector2(600, 420), V.Dialog, 34);
        var d = dialog.Transform;
        Label(d, "Title", "LEVEL CLEARED", UiBuilder.Center, new Vector2(0, 150), new Vector2(560, 70), 54, V.Title);
        // The middle star is larger and higher than its neighbours: 124 at y 50 against 100 at y
        // 34. With centres 130 apart, the middle one spans -62 to 62 and the right one starts at
        // 80, a gap of 18.
        StarControl Star(int i)
        {
            var y = i == 1 ? 50 : 34;
            var size = i == 1 ? 124f : 100f;
            var slot = Picture(d, "Star Slot " + (i + 1), UiArt.Icon("star-empty"), UiBuilder.Center, new Vector2((i - 1) * 130, y), new Vector2(size, size), V.StarEmpty);
            var star = Picture(slot.Transform, "Star", UiArt.Icon("star"), UiBuilder.Center, Vector2.Zero, new Vector2(size, size), V.StarGold);
            var control = slot.GameObject.AddComponent<StarControl>();
            control.starObj = star.GameObject;
            return control;
        }

        win.timeLine = Label(d, "Time", "", UiBuilder.Center, new Vector2(0, -56), new Vector2(560, 40), 28, V.TextLight);
        // Both formats take the time as {0}; only V.WinTime has a {1}, for the earlier best.
        win.timeFormat = V.WinTime;
        win.newBestFormat = V.WinNewBest;
        win.star1 = Star(0);
        win.star2 = Star(1);
        win.star3 = Star(2);
        map.AddButton("next", UiBuilder.Button(d, "Continue", "next", "Next", UiBuilder.Center, new Vector2(120, -130), new Vector2(240, 86), V.Primary, () => main.winScript.ContinueButton()));
        map.AddButton("home", UiBuilder.Button(d, "Home", "home", "Levels", UiBuilder.Center, new Vector2(-130, -130), new Vector2(220, 86), V.Quiet, () => main.winScript.HomeButton()));
        Keys(panel, () => Named(map, "next"));
        panel.SetActive(false);
        return win;
    }

    private static LostScript BuildLose(Transform root, ScreenMap map, MainCanvas main)
    {
        var panel = Overlay(root, "Lose", V.Dim);
        map.AddPanel("lose", panel);
        var lose = panel.AddComponent<LostScript>();
        var dialog = Box(panel.Transform, "Dialog", UiBuilder.Center, Vector2.Zero, new Vector2(600, 360), V.Dialog, 34);
        var d = dialog.Transform;
        Label(d, "Title", "TIME IS UP", UiBuilder.Center, new Vector2(0, 110), new Vector2(560, 70), 54, V.Danger);
        Label(d, "Line", "The clock ran out before the board was clear.", UiBuilder.Center, new Vector2(0, 44), new Vector2(560, 40), 24, V.TextLight, bold: false);
        map.AddButton("retry", UiBuilder.Button(d, "Try Again", "retry", "Try again", UiBuilder.Center, new Vector2(120, -90), new Vector2(260, 86), V.Primary, () => main.lostScript.TryAgainButton()));
        map.AddButton("home", UiBuilder.Button(d, "Home", "home", "Levels", UiBuilder.Center, new Vector2(-140, -90), new Vector2(220, 86), V.Quiet, () => main.lostScript.HomeButton()));
        // Enter tries the level again, as "Try again" has the focus when the panel shows.
        Keys(panel, () => Named(map, "retry"));
        panel.SetActive(false);
        return lose;
    }

    // One tooltip for every button, over the panels; each button's words (naming its key) from the scene values.
    private static void BuildTooltip(Transform root, ScreenMap map)
    {
        var box = Box(root, "Tooltip", Vector2.Zero, Vector2.Zero, new Vector2(200, 36), V.Tooltip, 10);
        var rect = box.GetComponent<RectTransform>()!;
        // The pivot is the middle of the top edge, so the box hangs down from the point where it
        // is placed and widens evenly to both sides.
        rect.Pivot = new Vector2(0.5f, 1);
        box.GetComponent<Image>()!.RaycastTarget = false;
        var text = Label(box.Transform, "Text", "", UiBuilder.Center, Vector2.Zero, new Vector2(0, 34), 20, V.TextLight, bold: false);
        // Replaces the fixed size given above: the text now fills the box and follows its width.
        text.GetComponent<RectTransform>()!.Stretch();
        box.SetActive(false);
        foreach (var (name, button) in map.Buttons)
        {
            // A button without words in V.Tooltips, such as "next" or "retry", is left without a
            // tooltip. A name used by two panels gives both buttons the same words. All of them
            // share one box and one text, so only one tooltip can show at a time.
            if (button.GetComponent<ButtonFeel>() is { } feel && V.Tooltips.TryGetValue(name, out var words))
            {
                feel.tooltip = words;
                feel.tipBox = rect;
                feel.tipText = text;
            }
        }
    }

    // The list of every key and what it does, over everything but the fader.
    private static GameObject BuildControls(Transform root, ScreenMap map)
    {
        var panel = Overlay(root, "Controls", V.Dim);
        map.AddPanel("controls", panel);
        var rows = V.Controls.Count;
        // The dialog grows with the list: 12 rows give 200 + 12 * 32 = 584. That just fits the 600
        // of V.MinimumCanvas; a thirteenth row would make it 616.
        var height = 200 + (rows * V.ControlsRow);
        var dialog = Box(panel.Transform, "Dialog", UiBuilder.Center, Vector2.Zero, new Vector2(820, height), V.Dialog, 30);
        var d = dialog.Transform;
        var top = (height / 2) - 50;
        Label(d, "Title", V.ControlsTitle, UiBuilder.Center, new Vector2(0, top), new Vector2(760, 56), 40, V.Title);
        for (var i = 0; i < rows; i++)
        {
            var (keys, action) = V.Controls[i];
            // With a height of 584, top is 242, the first row lies at 186 and the twelfth at -166.
            // The close button's upper edge is at -242 + 35 = -207, clear of the last row's lower
            // edge at -182.
            var y = top - 56 - (i * V.ControlsRow);
            // The keys end at -195 + 185 = -10 and are aligned right; what they do starts at 200 -
            // 190 = 10 and is aligned left. The two columns thus meet at a gutter of 20 around the
            // middle.
            Label(d, "Keys " + (i + 1), keys, UiBuilder.Center, new Vector2(-195, y), new Vector2(370, V.ControlsRow), 24, V.Title).Align = TextAlign.Right;
            Label(d, "Does " + (i + 1), action, UiBuilder.Center, new Vector2(200, y), new Vector2(380, V.ControlsRow), 24, V.TextLight, bold: false).Align = TextAlign.Left;
        }

        map.AddButton("controls-close", UiBuilder.Button(d, "Close", "cancel", V.CloseCaption, UiBuilder.Center, new Vector2(0, (-height / 2) + 50), new Vector2(200, 70), V.Primary, () => panel.SetActive(false)));
        Keys(panel, () => Named(map, "controls-close"));
        panel.SetActive(false);
        return panel;
    }

    // Keyboard focus for a panel (Tab, the arrows unless they are left to the board, Enter and
    // Space), starting on the first button each time the panel shows.
    private static FocusScope Keys(GameObject panel, Func<UIButton?> first, bool arrows = true)
    {
        // The first button is a function, not a button, so it is found when needed: it may depend
        // on the player's progress, as in the level table, and null means that no button is
        // chosen.
        var scope = panel.AddComponent<FocusScope>();
        scope.ArrowsNavigate = arrows;
        panel.AddComponent(new PanelFocus { scope = scope, first = first });
        return scope;
    }

    /// <summary>
    /// An unknown name gives null and no exception, unlike the lookup in Plates. Of several buttons
    /// with one name the last registered wins: win and lose both add "home", so a lookup of "home"
    /// would not give the win panel's.
    /// </summary>
    private static UIButton? Named(ScreenMap map, string name) =>
        map.Buttons.LastOrDefault(b => b.Name == name).Button?.GetComponent<UIButton>();

    private static FaderControl BuildFader(Transform root)
    {
        var o = Panel(root, "Fader");
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.02f, 0.05f, 0f);
        // The fader gets its image and duration before it is attached, so it is complete once it
        // is on the object.
        var fader = new FaderControl { image = image, durationFade = V.FadeSeconds };
        o.AddComponent(fader);
        // The image covers the whole screen in front of the panels, so it starts both fully clear
        // and switched off, and nothing of it is drawn until a fade.
        image.Enabled = false;
        return fader;
    }
}
