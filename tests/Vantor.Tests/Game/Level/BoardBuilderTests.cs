/*
 * Checks how levels are filled with tiles. Each test makes a LevelBoard, starts one or more levels
 * on it and reads the tiles, their objects and their pictures. The brick positions and the number
 * of animals come from Map, so the expected values follow the level data. The chosen picture set
 * lives in Settings rather than in the board, and a later level start picks it up from there.
 */
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Tests.Game.Level;

public class BoardBuilderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(22, 4)]
    [InlineData(36, 5)]
    [InlineData(101, 6)]
    public void A_random_fill_is_made_of_pairs_spread_evenly_over_the_level_s_animals(int level, int seed)
    {
        var game = new LevelBoard(seed);
        game.Start(level);

        var layout = Map.Layout(level);
        var count = Map.AnimalCount(level);
        // The inner board is 16 by 9, or 144 cells. What the bricks leave is halved into pairs.
        var pairs = ((16 * 9) - layout.Length) / 2;
        var values = new List<int>();
        foreach (var (r, c) in game.InnerCells())
        {
            var tile = game.TileAt(r, c);
            var isBrick = layout.Any(v => v.R == r && v.C == c);
            Assert.Equal(isBrick, !tile.IsNormalBox());
            // Bricks count as occupied too, so the map is true on every inner cell of a fresh
            // board.
            Assert.True(game.Board.map[r, c]);
            Assert.Equal((r, c), (tile.row, tile.col));
            if (isBrick)
            {
                Assert.Equal(-1, tile.index);
                Assert.Equal("Brick", game.Board.listTile[r, c].Name);
                Assert.Null(tile.mat);
            }
            else
            {
                Assert.Equal(tile.index.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Board.listTile[r, c].Name);
                Assert.Same(MatControl.textures1[tile.index], tile.mat!.MainTexture);
                values.Add(tile.index);
            }
        }

        Assert.Equal(layout.Length / 2, game.Board.sizeBlock);
        Assert.All(values, v => Assert.InRange(v, 0, count - 1));
        // The values are tiles per animal at this point; they must be even and are halved below to
        // count pairs.
        var pairsPerAnimal = values.GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());
        Assert.All(pairsPerAnimal.Values, n => Assert.Equal(0, n % 2));
        // Floor and ceiling of the even share: 72 pairs over 20 animals allow 3 or 4 pairs each.
        // An animal that is missing counts as 0, which passes only when the floor is 0.
        var low = pairs / count;
        var high = (pairs + count - 1) / count;
        for (var v = 0; v < count; v++)
        {
            Assert.InRange(pairsPerAnimal.GetValueOrDefault(v) / 2, low, high);
        }
    }

    [Fact]
    public void Different_seeds_give_different_boards_and_a_seed_repeats_its_board()
    {
        // Builds a fresh board for each call, so the text depends on the seed alone and not on
        // levels played earlier.
        string Board(int seed)
        {
            var game = new LevelBoard(seed);
            game.Start(3);
            return game.Builder.GetMapSave();
        }

        Assert.Equal(Board(11), Board(11));
        Assert.NotEqual(Board(11), Board(12));
    }

    [Fact]
    public void Tiles_are_made_once_and_reused_by_every_level()
    {
        var game = new LevelBoard();
        // Counted before the first level starts, so no start may add or drop an object.
        var before = game.Scene.AllObjects().Count();
        game.Start(1);
        var tile = game.Board.listTile[4, 5];
        game.Start(8);
        Assert.Same(tile, game.Board.listTile[4, 5]);
        // Cell (4, 5) is a brick in level 8 and an animal in level 2, so the same object must
        // change over and get its material back.
        Assert.Equal("Brick", tile.Name);
        game.Start(2);
        Assert.True(game.TileAt(4, 5).IsNormalBox());
        Assert.NotNull(game.TileAt(4, 5).mat);
        Assert.Equal(before, game.Scene.AllObjects().Count());
    }

    [Fact]
    public void Switching_the_picture_set_twice_restores_the_pictures_and_the_stored_choice()
    {
        var game = new LevelBoard();
        game.Start(8);
        var tile = game.TileAt(1, 1);
        var shown = new List<bool>();
        // The event carries true when set 1 is shown and false for set 2, hence false, then true
        // after two switches.
        game.Builder.RotationSwitch += shown.Add;

        game.Builder.ResetAllTextureMat();
        Assert.Same(MatControl.textures2[tile.index], tile.mat!.MainTexture);
        // This is the game's own static method returning the stored set number, not the reflection
        // call of the same name.
        Assert.Equal(1, Settings.GetType());

        game.Builder.ResetAllTextureMat();
        Assert.Same(MatControl.textures1[tile.index], tile.mat!.MainTexture);
        Assert.Equal(0, Settings.GetType());
        Assert.Equal(new[] { false, true }, shown);

        // A level built while set 2 is chosen shows set 2.
        Settings.SetType(1);
        game.Start(9);
        Assert.False(game.Builder.isType1);
        Assert.Same(MatControl.textures2[game.TileAt(1, 1).index], game.TileAt(1, 1).mat!.MainTexture);
    }
}
