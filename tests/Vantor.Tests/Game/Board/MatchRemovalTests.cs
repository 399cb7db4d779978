/*
 * Checks what happens between the tap that completes a match and the moment its two tiles
 * disappear. The board treats the tiles as dead at once, while their objects, highlight and
 * connecting line stay visible for 0.22 s of game time, popping and fading. Hiding, the success
 * sound and the raised match count then come together in one frame. The first test runs a whole
 * headless game; the others use a small BoardFixture board and step it frame by frame, so the
 * frame counts within a test add up and their order matters.
 */
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

public sealed class MatchRemovalTests
{
    // 0.22 s of 1/60 s frames: still there after 13 frames, gone in the 14th.
    private const int FramesBefore = 13;

    [Fact]
    public void One_match_through_the_game_taps_lights_sounds_and_hides_on_time()
    {
        // Level 2 gives rule 2, which closes up rows after a match. The pair to tap is taken from
        // the board's own hint scan, so the test does not depend on which tiles were dealt.
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 2 });
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        var line = MainObjControl.Instant.lineCtr.GameObject;
        Assert.Equal(MainState.State.Ingame, MainState.state);
        Assert.Equal(2, board.checkType);

        Assert.True(board.CheckIsAvailable());
        var a = board.HINT_POS0!.Value;
        var b = board.HINT_POS1!.Value;
        // The tiles are fetched before the taps because rule 2 moves tiles to other cells in the
        // very frame of the match. Reading listScipt[a.R, a.C] later could return a different
        // tile.
        var first = board.listScipt[a.R, a.C];
        var second = board.listScipt[b.R, b.C];
        game.Audio.Clear();

        game.TapCell(a.R, a.C);
        Assert.Equal(a, board.pos1);
        Assert.True(first.stateBGRender.Enabled);
        Assert.Equal(["SoundChoice"], game.Audio.Played);

        game.TapCell(b.R, b.C);
        Assert.Null(board.pos1);
        // Dead for the rules but still active on screen: the two states part here and meet again
        // only when the removal ends.
        Assert.True(first.isDie() && second.isDie());
        Assert.True(first.GameObject.ActiveSelf && second.GameObject.ActiveSelf);
        Assert.True(second.stateBGRender.Enabled);
        Assert.True(line.ActiveSelf);
        Assert.Equal(["SoundChoice", "SoundChoice"], game.Audio.Played);
        // Rule 2 has already closed up the row of the first tile in the same frame: its empty
        // cells, the matched one among them, stand at the high-column end.
        var occupied = Enumerable.Range(1, board.col - 2).Select(c => board.map[a.R, c]).ToArray();
        // True sorts before false in descending order, so equality means no empty cell stands
        // before an occupied one.
        Assert.Equal(occupied.OrderByDescending(o => o), occupied);

        // A pause inside the 0.22 s holds everything.
        game.Frames(5);
        Time.TimeScale = 0f;
        board.isPause = true;
        game.Wait(2);
        Assert.True(first.GameObject.ActiveSelf && second.GameObject.ActiveSelf);
        Assert.True(line.ActiveSelf);
        Assert.Equal(0, board.number);

        Time.TimeScale = 1f;
        board.isPause = false;
        // The 5 frames before the pause count and the 2 s of pause do not. With these 8 the
        // removal has run for 13 frames, about 0.217 s, just short of 0.22 s.
        game.Frames(FramesBefore - 5);
        Assert.True(first.GameObject.ActiveSelf && line.ActiveSelf);
        Assert.Equal(["SoundChoice", "SoundChoice"], game.Audio.Played);

        game.Frames(1);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.False(line.ActiveSelf);
        Assert.Equal(["SoundChoice", "SoundChoice", "SoundTrue"], game.Audio.Played);
        Assert.Equal(1, board.number);
    }

    [Fact]
    public void Overlapping_matches_each_vanish_0_22_seconds_after_their_own_tap()
    {
        var f = BoardFixture.Build("xxyy", "aaaa");
        var x = f.TileAt(1, 1);
        var y = f.TileAt(1, 3);

        f.Match(1, 1, 1, 1, 2);
        // Each removal keeps its own clock. The y pair is matched 6 frames after the x pair, so x
        // goes in frame 14 and y in frame 6 + 14 = 20, which the steps below reach as 6 + 7 + 1 +
        // 5 + 1.
        f.Frames(6);
        f.Match(1, 1, 3, 1, 4);
        Assert.Equal(["SoundChoice", "SoundChoice", "SoundChoice", "SoundChoice"], f.Sounds);

        f.Frames(FramesBefore - 6);
        Assert.True(x.GameObject.ActiveSelf);
        f.Frames(1);
        Assert.False(x.GameObject.ActiveSelf);
        Assert.True(y.GameObject.ActiveSelf);
        Assert.Equal(1, f.Board.number);

        f.Frames(5);
        Assert.True(y.GameObject.ActiveSelf);
        f.Frames(1);
        Assert.False(y.GameObject.ActiveSelf);
        Assert.Equal(2, f.Board.number);
        Assert.Equal(["SoundTrue", "SoundTrue"], f.Sounds.Skip(4));
    }

    [Fact]
    public void The_next_tap_is_taken_while_the_matched_tiles_still_show()
    {
        var f = BoardFixture.Build("xxyy", "aaaa");

        f.Match(1, 1, 1, 1, 2);
        f.Tap(1, 1);   // the dead tile: ignored
        Assert.Null(f.Board.pos1);
        f.Tap(1, 3);
        Assert.Equal(new Vec2(1, 3), f.Board.pos1);
    }

    [Fact]
    public void Matched_tiles_pop_within_the_removal_and_leave_at_their_own_size()
    {
        var f = BoardFixture.Build("xxyy", "aaaa");
        var x = f.TileAt(1, 1);
        // The resting size is read before the match, since the pop changes LocalScale and must
        // hand back exactly this value when the tile is hidden.
        var rest = x.Transform.LocalScale;

        f.Match(1, 1, 1, 1, 2);
        f.Frames(3);
        var grown = x.Transform.LocalScale.X;
        Assert.True(grown > rest.X, $"grows first: {grown}");

        // Game time: a pause holds the pop (from the step of the time gone before it).
        Time.TimeScale = 0f;
        try
        {
            f.Frames(1);
            var held = x.Transform.LocalScale.X;
            f.Frames(3);
            Assert.Equal(held, x.Transform.LocalScale.X);
        }
        finally
        {
            // TimeScale is static, so it is restored even when an assertion fails; otherwise time
            // would stand still for whatever runs next.
            Time.TimeScale = 1f;
        }

        // Paused frames are left out of the sum: 3 before the pause and 10 now make the 13 for
        // which the tile still shows.
        f.Frames(FramesBefore - 3);
        Assert.True(x.GameObject.ActiveSelf);
        Assert.True(x.Transform.LocalScale.X < rest.X * 0.75f, $"shrinks at the end: {x.Transform.LocalScale.X}");

        f.Frames(1);
        Assert.False(x.GameObject.ActiveSelf);
        Assert.Equal(rest, x.Transform.LocalScale);
        Assert.Equal(rest, f.TileAt(1, 2).Transform.LocalScale);
    }

    [Fact]
    public void Matched_tiles_fade_out_whole_by_the_frame_they_are_hidden_and_come_back_opaque()
    {
        var f = BoardFixture.Build("xxyy", "aaaa");
        var x = f.TileAt(1, 1);
        var other = f.TileAt(2, 1);
        // A tile is drawn by four renderers. They must share one tint in every frame, or a part of
        // the tile would stay visible while the rest fades.
        MeshRenderer[] parts = [x.GameObject.GetComponent<MeshRenderer>()!, x.faceRender, x.faceBgRender, x.stateBGRender];

        f.Match(1, 1, 1, 1, 2);
        var fades = new List<float>();
        for (var i = 0; i < FramesBefore; i++)
        {
            f.Frames(1);
            fades.Add(x.Fade);
            Assert.All(parts, p => Assert.Equal(new Color(1, 1, 1, x.Fade), p.Tint));
        }

        Assert.True(x.GameObject.ActiveSelf);
        // A sequence equal to its own descending sort never rises, so the fade may hold but not
        // flicker back. Index 13 / 2 = 6 is the seventh frame, about the middle.
        Assert.Equal(fades.OrderByDescending(a => a), fades);
        Assert.True(fades[FramesBefore / 2] is > 0.2f and < 0.8f, $"half way: {fades[FramesBefore / 2]}");
        Assert.True(fades[^1] < 0.1f, $"last frame shown: {fades[^1]}");
        Assert.Equal(1f, other.Fade);

        // Hidden in the next frame, opaque again for its next use.
        f.Frames(1);
        Assert.False(x.GameObject.ActiveSelf);
        Assert.All(parts, p => Assert.Equal(Color.White, p.Tint));
    }

    [Fact]
    public void A_tile_reset_in_its_pop_is_back_at_its_own_size_and_stays_there()
    {
        var f = BoardFixture.Build("xxyy", "aaaa");
        var x = f.TileAt(1, 1);
        var rest = x.Transform.LocalScale;

        f.Match(1, 1, 1, 1, 2);
        f.Frames(5);
        // Stopping the routines cuts the removal off at frame 5, so it can no longer restore the
        // size; Reset has to do that. The 20 frames that follow go well past frame 14 and would
        // reveal a pop that was still writing the scale.
        f.Board.StopLevelRoutines();
        x.Reset();
        Assert.Equal(rest, x.Transform.LocalScale);
        f.Frames(20);
        Assert.Equal(rest, x.Transform.LocalScale);
    }
}
