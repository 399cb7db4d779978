/*
 * Covers the saved board string: one token per inner cell in row-major order, "b" for a brick, "x"
 * for a gone cell, otherwise an animal value, each followed by "-". Boards are saved with
 * GetMapSave, read back through LevelBoard.Load or LoadStored and compared. A string that is
 * refused must leave one log line and a complete fresh board, which AssertFreshFill checks cell by
 * cell. Recipe spoils valid tokens in one chosen way, and the fuzz test does so at random.
 */
using CsCheck;
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Tests.Game.Level;

public class SavedBoardTests
{
    [Fact]
    public void A_fresh_board_is_written_one_token_per_inner_cell_and_read_back_unchanged()
    {
        var game = new LevelBoard(5);
        game.Start(22);
        var save = game.Builder.GetMapSave();
        Assert.EndsWith("-", save);
        // 16 rows of 9 inner cells make 144.
        Assert.Equal(144, game.Tokens().Length);
        Assert.Equal(4, game.Tokens().Count(t => t == "b"));

        var values = Cells(game);
        // Level 1 overwrites the board first; otherwise a Load that did nothing would pass.
        game.Start(1);
        game.Load(22, save);

        Assert.Equal(save, game.Builder.GetMapSave());
        Assert.Equal(values, Cells(game));
        Assert.Equal(0, game.Board.number);
        // sizeBlock counts bricks in pairs: the 4 bricks of level 22 give 2.
        Assert.Equal(2, game.Board.sizeBlock);
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void A_board_saved_after_matches_comes_back_with_its_gone_cells_empty_and_its_pairs_counted()
    {
        var game = new LevelBoard(7);
        game.Start(8);
        for (var i = 0; i < 3; i++)
        {
            game.MatchHintedPair();
        }

        Assert.Equal(3, game.Board.number);
        var save = game.Builder.GetMapSave();
        // Three removed pairs leave six gone cells, and the reader must get number back to 3 from
        // them.
        Assert.Equal(6, game.Tokens().Count(t => t == "x"));

        // Another level in between, so every cell is rewritten by the reader.
        game.Start(30);
        game.Load(8, save);

        Assert.Equal(save, game.Builder.GetMapSave());
        Assert.Equal(3, game.Board.number);
        Assert.Equal(1, game.Board.sizeBlock);
        var tokens = game.Tokens();
        foreach (var (r, c) in game.InnerCells())
        {
            // Cells count from 1 and tokens from 0: row 2, column 1 is token (2 - 1) × 9 + 1 - 1 =
            // 9.
            var gone = tokens[((r - 1) * 9) + c - 1] == "x";
            Assert.Equal(!gone, game.Board.map[r, c]);
            Assert.Equal(!gone, game.Board.listTile[r, c].ActiveSelf);
        }

        // The level table is not read: the bricks are the saved ones even under another level number.
        game.Load(3, save);
        Assert.Equal(save, game.Builder.GetMapSave());
        Assert.Equal(1, game.Board.sizeBlock);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("1-1-", "2 cells instead of 144")]
    [InlineData("@full+", "145 cells instead of 144")]
    [InlineData("@full!", "does not end")]
    [InlineData("@cell0=-3", "145 cells instead of 144")]
    [InlineData("@cell0=3x", "not b, x or an animal value 0 to 59")]
    [InlineData("@cell0=+3", "not b, x or an animal value")]
    [InlineData("@cell0=03", "not b, x or an animal value")]
    [InlineData("@cell0=60", "not b, x or an animal value")]
    [InlineData("@cell0=B", "not b, x or an animal value")]
    [InlineData("@cell0= 3", "not b, x or an animal value")]
    [InlineData("@cell0=", "not b, x or an animal value")]
    [InlineData("@cell0=bb", "not b, x or an animal value")]
    [InlineData("@gone1", "odd number of gone cells")]
    [InlineData("@unpaired", "leaves one without a partner")]
    [InlineData("@allgone", "no tile left")]
    public void A_malformed_save_is_rejected_with_one_log_line_and_the_level_gets_a_fresh_board(string recipe, string reason)
    {
        var game = new LevelBoard(3);
        game.Start(8);
        var save = Recipe(recipe, game.Tokens());
        // Gives the store some progress, so that a reset of it would show in the snapshot.
        game.Prefs.SetInt("maxlevel", 12);
        game.Prefs.SetInt("star5", 3);
        Settings.SetSave(save);
        // The level table stores a first star record for every open level, the timer a first saved time.
        MainCanvas.Main.selectLevelScript.ReSet(false, false);
        Settings.GetTimeSave();
        // Taken after the two calls above have made their first-time writes, which would otherwise
        // look like damage done by the load.
        var prefsBefore = game.Prefs.Snapshot();

        game.LoadStored(8);

        var line = Assert.Single(game.Log.Lines);
        Assert.Contains(reason, line);
        Assert.Contains("level 8", line);
        AssertFreshFill(game, 8);

        // Nothing of the player's progress is touched, the bad save included.
        Assert.Equal(prefsBefore, game.Prefs.Snapshot());
    }

    [Fact]
    public void Fuzzed_saves_never_crash_and_never_leave_a_half_changed_board()
    {
        // One game serves all samples, so a load starts from whatever board the sample before
        // left. That shared state is also why sampling runs on one thread.
        var game = new LevelBoard(9);
        game.Start(15);
        // The removed pair puts "x" tokens into the valid string, so the edits reach gone cells
        // too.
        game.MatchHintedPair();
        var valid = game.Builder.GetMapSave();
        const string alphabet = "0123456789bx-+ ";

        // One to four edits per string, by kind: 0 deletes a character, 1 inserts one, 2 replaces
        // one, 3 cuts up to three off the end, 4 swaps two neighbours.
        var edits = Gen.Select(Gen.Int[0, 4], Gen.Int[0, valid.Length - 1], Gen.Char[alphabet], Gen.Int[1, 3])
            .Array[1, 4]
            .Select(list =>
            {
                var s = valid;
                foreach (var (kind, at, ch, n) in list)
                {
                    // Earlier edits may have shortened the string, so the position is clamped; a
                    // replacement at the very end falls through to Swap, which changes nothing
                    // there.
                    var i = Math.Min(at, s.Length);
                    s = kind switch
                    {
                        0 => s.Remove(Math.Min(i, Math.Max(s.Length - 1, 0)), s.Length > 0 ? 1 : 0),
                        1 => s.Insert(i, ch.ToString()),
                        2 when i < s.Length => s.Remove(i, 1).Insert(i, ch.ToString()),
                        3 => s[..Math.Max(0, s.Length - n)],
                        _ => Swap(s, i),
                    };
                }

                return s;
            });
        var anything = Gen.Char[alphabet].Array[0, 400].Select(a => new string(a));
        var tokens = valid[..^1].Split('-');
        // Sorting by random keys moves tokens but keeps how many there are of each, so the cell
        // count and the pairing stay right and only the positions change.
        var shuffled = Gen.Int[0, tokens.Length - 1].Array[tokens.Length].Select(keys =>
            string.Concat(tokens.Select((t, i) => (t, k: keys[i])).OrderBy(p => p.k).Select(p => p.t + "-")));

        Gen.OneOf(edits, anything, shuffled).Sample(save =>
        {
            game.Log.Lines.Clear();
            game.Load(15, save);
            var after = game.Builder.GetMapSave();
            if (game.Log.Lines.Count == 0)
            {
                // Accepted: the board is exactly the saved one.
                Assert.Equal(save, after);
                Assert.Equal(save.Count(ch => ch == 'x') / 2, game.Board.number);
            }
            else
            {
                Assert.Single(game.Log.Lines);
                AssertFreshFill(game, 15);
            }
        }, iter: 1500, threads: 1);
    }

    /// <summary>
    /// Swaps characters i and i + 1; at the last character there is no neighbour and the string
    /// comes back unchanged.
    /// </summary>
    private static string Swap(string s, int i) =>
        i + 1 < s.Length ? s[..i] + s[i + 1] + s[i] + s[(i + 2)..] : s;

    // A fresh random fill of the level: its own bricks, nothing gone, all pairs, nothing counted.
    private static void AssertFreshFill(LevelBoard game, int level)
    {
        var layout = Map.Layout(level);
        Assert.Equal(0, game.Board.number);
        Assert.Equal(layout.Length / 2, game.Board.sizeBlock);
        var values = new List<int>();
        foreach (var (r, c) in game.InnerCells())
        {
            var tile = game.TileAt(r, c);
            Assert.True(game.Board.map[r, c]);
            Assert.True(game.Board.listTile[r, c].ActiveSelf);
            Assert.False(tile.isDie());
            // A cell is a brick exactly when the level's layout names it, so bricks carried over
            // from the refused string are caught.
            Assert.Equal(layout.Any(v => v.R == r && v.C == c), !tile.IsNormalBox());
            if (tile.IsNormalBox())
            {
                values.Add(tile.index);
            }
        }

        Assert.All(values.GroupBy(v => v), g => Assert.Equal(0, g.Count() % 2));
    }

    /// <summary>
    /// Bricks become -1, which no animal value from 0 to 59 can equal.
    /// </summary>
    private static int[] Cells(LevelBoard game) =>
        game.InnerCells().Select(p => game.TileAt(p.R, p.C).IsNormalBox() ? game.TileAt(p.R, p.C).index : -1).ToArray();

    // Saved strings made from the tokens of a valid board.
    private static string Recipe(string recipe, string[] tokens)
    {
        string Join(IEnumerable<string> t) => string.Concat(t.Select(x => x + "-"));
        var t = tokens.ToArray();
        var animal = Array.FindIndex(t, x => x != "b");
        switch (recipe)
        {
            case "@full+":
                return Join(t) + "7-";
            case "@full!":
                return Join(t)[..^1];
            case "@gone1":
                t[animal] = "x";
                return Join(t);
            case "@unpaired":
                // On a fresh board every value has an even count. If the first animal is 9 and
                // there are four 5s, it turns into a fifth 5.
                t[animal] = t[animal] == "5" ? "6" : "5";
                var partnerless = t[animal];
                // Make sure the changed value now has an odd count whatever the board held.
                return t.Count(x => x == partnerless) % 2 == 1 ? Join(t) : Join(t.Select((x, i) => i == animal ? "7" : x));
            case "@allgone":
                // Bricks stay, so on level 8 the gone cells number 144 - 2 = 142; that is even,
                // and the odd-count check does not answer first.
                return Join(t.Select(x => x == "b" ? "b" : "x"));
        }

        if (recipe.StartsWith("@cell0=", StringComparison.Ordinal))
        {
            t[animal] = recipe["@cell0=".Length..];
            return Join(t);
        }

        return recipe;
    }
}
