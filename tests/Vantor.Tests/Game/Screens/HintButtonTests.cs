/*
 * Checks the price of hints against three pieces of state: the count in the HUD, the text that
 * displays it and the pair the board is showing. A press spends a hint only when no pair is shown,
 * so the tests clear the pair by matching it, by tapping elsewhere or by resetting it. The last
 * test uses up the count and follows the refusal through its sound and the badge's movement.
 */
using Vantor.Game.Audio;
using Vantor.Game.Board;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The HUD's hint button: what a press costs, and what it says with none left.</summary>
public sealed class HintButtonTests
{
    private static InGameScript Hud => MainCanvas.Main.inGameScript;

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    private static HeadlessGame Start(int level)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 21);
        game.Frames(1);
        LevelStart.Restart(level);
        game.Frames(1);
        return game;
    }

    private static void Press(HeadlessGame game) => Assert.True(game.Press("hint"));

    [Fact]
    public void A_second_press_while_the_same_pair_is_shown_spends_nothing_and_a_new_pair_costs_one()
    {
        using var game = Start(1);
        Press(game);
        var pair = Board.ShownHint;
        Assert.NotNull(pair);
        // The level starts with two hints, so the first press leaves 1 in both the count and its
        // text.
        Assert.Equal((1, "1"), (Hud.FindInt, Hud.findText1.Value));

        Press(game);
        Press(game);
        Assert.Equal(pair, Board.ShownHint);
        Assert.Equal((1, "1"), (Hud.FindInt, Hud.findText1.Value));

        // The pair matched: the next press shows another pair and spends the last hint.
        game.TapCell(pair!.Value.First.R, pair.Value.First.C);
        game.TapCell(pair.Value.Second.R, pair.Value.Second.C);
        game.Wait(1);
        Assert.Null(Board.ShownHint);
        Press(game);
        Assert.NotNull(Board.ShownHint);
        Assert.Equal((0, "0"), (Hud.FindInt, Hud.findText1.Value));
    }

    [Fact]
    public void A_hint_taken_away_by_another_tap_costs_one_when_asked_for_again()
    {
        using var game = Start(1);
        Press(game);
        var (a, b) = Board.ShownHint!.Value;

        // Tapping a third tile takes the hint away.
        var other = Enumerable.Range(1, 16).SelectMany(r => Enumerable.Range(1, 9).Select(c => new Vec2(r, c)))
            .First(v => v != a && v != b && Board.listScipt[v.R, v.C].IsNormalBox() && !Board.listScipt[v.R, v.C].isDie());
        game.TapCell(other.R, other.C);
        game.Frames(2);
        Assert.Null(Board.ShownHint);

        game.TapCell(other.R, other.C);
        Press(game);
        // The first press and this one each cost a hint: 2 - 1 - 1 = 0.
        Assert.Equal(0, Hud.FindInt);
    }

    [Fact]
    public void With_no_hint_left_a_press_says_no_and_shakes_the_badge_back_to_its_place()
    {
        using var game = Start(2);
        var badge = Hud.hintBadge!;
        // Read before any shake, so the last assertion can demand the exact position back, not one
        // close to it.
        var rest = badge.AnchoredPosition;
        Hud.Find();
        // Forgets the shown pair; otherwise the second call would be a free repeat and one hint
        // would remain.
        Board.ResetFind();
        Hud.Find();
        Assert.Equal(0, Hud.FindInt);

        // Counted before the press, so that only sounds played after it are searched.
        var sounds = game.Audio.Played.Count;
        Press(game);
        Assert.Contains(nameof(TypeAudio.SoundFalse), game.Audio.Played.Skip(sounds));
        game.Until(() => badge.AnchoredPosition != rest, 6);
        Assert.Equal((0, "0"), (Hud.FindInt, Hud.findText1.Value));

        game.Wait(0.5);
        Assert.Equal(rest, badge.AnchoredPosition);
    }
}
