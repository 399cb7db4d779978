/*
 * Exercises a single board tile: which taps it passes on, how it changes between animal face,
 * brick and gone, how its highlight is coloured and how its queued slides run. Each test draws a
 * small board from strings, one character per cell, with rows and columns counted from 1, then
 * calls the tile directly and reads back its renderers, transform and move queue. Taps also pass
 * through the static MainState and the board's own flags, so both are set before the tile is
 * pressed. Slides advance only as the fixture runs game time, which makes the waits in those tests
 * part of what is checked.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.Shell;
using Vantor.Tests.Game.Board;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Level;

public sealed class TileTests
{
    /// <summary>
    /// Each row changes one condition and leaves the others open, so a failing row names the gate
    /// that broke. A tile that is already selecting still passes: the tap has to reach the board,
    /// which decides what a second tap means.
    /// </summary>
    public static TheoryData<string, bool> Gates => new()
    {
        { "free tile in play", true },
        { "selecting tile in play", true },
        { "brick", false },
        { "gone tile", false },
        { "gate closed", false },
        { "home screen", false },
        { "level selection", false },
        { "level over", false },
        { "saved, about to quit", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_tap_reaches_the_board_only_through_all_gates(string what, bool passes)
    {
        // The drawing supplies the special tiles: '#' at (1, 2) is the brick and '.' at (2, 2) the
        // gone tile. Every other case uses the animal at (1, 1), so only the gate under test can
        // stop the tap.
        var f = BoardFixture.Build("a#", "a.");
        var tile = what switch
        {
            "brick" => f.TileAt(1, 2),
            "gone tile" => f.TileAt(2, 2),
            _ => f.TileAt(1, 1),
        };
        switch (what)
        {
            case "selecting tile in play":
                tile.SetSelecting();
                break;
            case "gate closed":
                MainState.allowButton = false;
                break;
            case "home screen":
                MainState.state = MainState.State.Home;
                break;
            case "level selection":
                MainState.state = MainState.State.Select;
                break;
            case "level over":
                MainState.state = MainState.State.GameOver;
                break;
            case "saved, about to quit":
                MainState.state = MainState.State.Waiting;
                break;
        }

        tile.Press();

        // A passed tap leaves three traces, the board's first position, the highlight and one
        // sound; a blocked tap must leave none of them, not merely fail to select.
        Assert.Equal(passes ? new Vec2(tile.row, tile.col) : null, f.Board.pos1);
        Assert.Equal(passes, tile.stateBGRender.Enabled);
        Assert.Equal(passes ? ["SoundChoice"] : Array.Empty<string>(), f.Sounds);
    }

    [Fact]
    public void The_board_ignores_taps_while_paused_or_after_the_level_ended()
    {
        // These two flags sit on the board, apart from the MainState gates. The second tap comes
        // with the pause lifted, so only isGameOver can hold it back.
        var f = BoardFixture.Build("aa");
        f.Board.isPause = true;
        f.Tap(1, 1);
        Assert.Null(f.Board.pos1);

        f.Board.isPause = false;
        f.Board.isGameOver = true;
        f.Tap(1, 1);
        Assert.Null(f.Board.pos1);
        Assert.Empty(f.Sounds);
    }

    /// <summary>
    /// Being normal depends on the kind of tile, not on its life: a gone animal is still a normal
    /// box. Turning that gone tile into a brick also ends its gone state, so isDie becomes false
    /// again.
    /// </summary>
    [Fact]
    public void Only_a_brick_is_not_a_normal_box()
    {
        var f = BoardFixture.Build("a");
        var t = f.TileAt(1, 1);
        t.SetFree();
        Assert.True(t.IsNormalBox());
        t.SetSelecting();
        Assert.True(t.IsNormalBox());
        t.SetDie();
        Assert.True(t.IsNormalBox());
        Assert.True(t.isDie());
        t.SetBlockBox();
        Assert.False(t.IsNormalBox());
        Assert.False(t.isDie());
    }

    [Fact]
    public void Brick_and_animal_faces_switch_plates_and_show_a_hidden_tile()
    {
        var f = BoardFixture.Build("a");
        var t = f.TileAt(1, 1);
        var normal = t.normalMat;
        // Raising and then hiding the tile gives SetBlockBox something to undo: without these two
        // lines the checks for a visible object and a dark highlight could pass on an untouched
        // tile.
        t.MoveUp(false);
        t.GameObject.SetActive(false);

        t.SetBlockBox();

        Assert.True(t.GameObject.ActiveSelf);
        Assert.False(t.faceRender.Enabled);
        Assert.False(t.stateBGRender.Enabled);
        Assert.Same(t.blockMat, t.faceBgRender.Material);
        Assert.NotSame(normal, t.blockMat);

        t.SetNormalBox();

        Assert.Equal(Tile.state.free, t.State);
        Assert.True(t.faceRender.Enabled);
        // The very material held before the brick change must come back, so the tile has to keep
        // its normal plate while the brick plate is shown.
        Assert.Same(normal, t.faceBgRender.Material);
    }

    [Fact]
    public void The_highlight_colour_tells_a_selection_from_a_hint_tile_by_tile()
    {
        var f = BoardFixture.Build("ab");
        var a = f.TileAt(1, 1);
        var b = f.TileAt(1, 2);

        // Both tiles are raised before either colour is read. If they shared one highlight
        // material, the hint colour of b would overwrite the selection colour of a and the first
        // comparison would fail.
        a.MoveUp(false);
        b.MoveUp(true);

        Assert.True(a.stateBGRender.Enabled);
        Assert.True(b.stateBGRender.Enabled);
        Assert.Equal(BoardFixture.SelectColor, a.stateBGRender.Material!.GetColor("_Color"));
        Assert.Equal(BoardFixture.FindColor, b.stateBGRender.Material!.GetColor("_Color"));

        a.MoveDown();
        Assert.False(a.stateBGRender.Enabled);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition - f.CellPosition(1, 1));
    }

    [Fact]
    public void Two_orders_in_one_frame_wait_once_then_slide_one_after_the_other()
    {
        // With speed 2 and a wait of 0.5 s, a leg of 1 cell lasts 1 / 2 = 0.5 s and a leg of 2
        // cells 2 / 2 = 1 s. The tile therefore rests until 0.5 s, runs the first leg until 1.0 s
        // and the second until 2.0 s.
        var f = BoardFixture.Build(new BoardFixture.Options(SpeedMove: 2f, WaitToMove: 0.5f), "a...");
        var t = f.TileAt(1, 1);
        var start = t.Transform.LocalPosition;

        t.MovingToPos(f.CellPosition(1, 2), 1);
        t.MovingToPos(f.CellPosition(1, 4), 2);
        Assert.Equal([0.5f, 1f], t.listTarget.Select(x => x.durationMove));

        f.Seconds(0.45f);
        Assert.Equal(start, t.Transform.LocalPosition);
        // isMoving is already true during the wait, although the position has not changed yet.
        Assert.True(t.isMoving);

        // The first leg ends at 1.0 s; the second starts right away, with no second wait.
        f.Seconds(0.7f);
        // Now 1.15 s have passed, 0.15 s into the second leg. Columns run along Z, so the tile
        // must be strictly between columns 2 and 4; the leg in progress stays in the queue until
        // it ends.
        var z = t.Transform.LocalPosition.Z;
        Assert.InRange(z, f.CellPosition(1, 2).Z + 0.05f, f.CellPosition(1, 4).Z - 0.05f);
        Assert.Single(t.listTarget);

        f.Seconds(1f);
        Assert.Equal(f.CellPosition(1, 4), t.Transform.LocalPosition);
        Assert.False(t.isMoving);
        Assert.Empty(t.listTarget);
    }

    [Fact]
    public void A_zero_leg_snaps_to_its_target_when_the_start_wait_ends()
    {
        var f = BoardFixture.Build(new BoardFixture.Options(WaitToMove: 0.25f), "a.");
        var t = f.TileAt(1, 1);
        var target = f.CellPosition(1, 2);

        t.MovingToPos(target, 0);

        // A distance of 0 gives a leg of no length even though the target is another cell, so only
        // the start wait takes time: 0.25 s is 15 frames at 60 a second, with one frame allowed
        // either way.
        var frames = f.Engine.Until(() => !t.isMoving);
        Assert.InRange(frames, 14, 16);
        Assert.Equal(target, t.Transform.LocalPosition);
    }

    [Fact]
    public void A_slide_keeps_the_tile_height_and_stands_still_while_time_is_stopped()
    {
        var f = BoardFixture.Build("a...");
        var t = f.TileAt(1, 1);
        // The raised height differs from that of the target cell, which shows that a slide takes
        // only the horizontal part of its target.
        t.Transform.LocalPosition = t.Transform.LocalPosition with { Y = 0.3f };

        t.MovingToPos(f.CellPosition(1, 4), 3);
        f.Seconds(1f);
        Time.TimeScale = 0f;
        f.Frames(1);   // the step already taken in the last running frame is shown
        var held = t.Transform.LocalPosition;
        f.Seconds(2f);
        Assert.Equal(held, t.Transform.LocalPosition);
        Assert.Equal(0.3f, held.Y);

        Time.TimeScale = 1f;
        // Only running time counts: 1 s before the stop and 2.1 s after it cover the 3-cell slide,
        // while the 2 s at time scale 0 add nothing.
        f.Seconds(2.1f);
        Assert.Equal(f.CellPosition(1, 4) with { Y = 0.3f }, t.Transform.LocalPosition);
    }

    [Fact]
    public void ChangePos_stops_a_slide_drops_the_queue_and_places_the_tile()
    {
        var f = BoardFixture.Build("a...", "....");
        var t = f.TileAt(1, 1);
        t.MovingToPos(f.CellPosition(1, 3), 2);
        t.MovingToPos(f.CellPosition(1, 4), 1);
        f.Seconds(0.5f);

        t.ChangePos(f.CellPosition(2, 2));

        Assert.False(t.isMoving);
        Assert.Empty(t.listTarget);
        Assert.Equal(f.CellPosition(2, 2), t.Transform.LocalPosition);
        // Three more seconds would be enough for the rest of the first leg and the queued second
        // one, so anything left running would pull the tile off its new cell.
        f.Seconds(3f);
        Assert.Equal(f.CellPosition(2, 2), t.Transform.LocalPosition);

        // A new order afterwards starts a fresh sequence.
        t.MovingToPos(f.CellPosition(2, 1), 1);
        f.Seconds(1.1f);
        Assert.Equal(f.CellPosition(2, 1), t.Transform.LocalPosition);
    }

    [Fact]
    public void A_reset_during_a_slide_leaves_the_tile_where_the_builder_puts_it()
    {
        var f = BoardFixture.Build("a...");
        var t = f.TileAt(1, 1);
        t.MovingToPos(f.CellPosition(1, 4), 3);
        f.Seconds(1f);

        // Reset has to end the slide itself, because the position is written straight to the
        // transform afterwards; a slide still alive would overwrite it during the next 3 s.
        t.Reset();
        t.Transform.LocalPosition = f.CellPosition(1, 1);
        f.Seconds(3f);

        Assert.Equal(f.CellPosition(1, 1), t.Transform.LocalPosition);
        Assert.False(t.isMoving);
    }
}
