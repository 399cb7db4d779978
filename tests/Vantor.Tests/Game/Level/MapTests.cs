/*
 * Pins the level table: which brick layout, animal count, time limit and rule number a level
 * number leads to, from level 1 up to int.MaxValue. The table is static, and xUnit builds the
 * class anew for each test case, so the constructor runs Map.SetMap before the checks read it.
 */
using Vantor.Game.Board;
using Vantor.Game.Level;

namespace Vantor.Tests.Game.Level;

public class MapTests
{
    public MapTests() => Map.SetMap();

    /// <summary>
    /// The rows sit at the edges where a formula changes. The layout index equals the level up to
    /// 27, then is 21 + level % 7, so 100 gives 21 + 2 = 23. Animals are 24 + level until 60 at
    /// level 36, and seconds are 580 - 5 × level until 180 at level 80.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 25, 575, 1)]
    [InlineData(7, 7, 0, 31, 545, 7)]
    [InlineData(8, 8, 2, 32, 540, 1)]
    [InlineData(21, 21, 2, 45, 475, 7)]
    [InlineData(22, 22, 4, 46, 470, 1)]
    [InlineData(27, 27, 4, 51, 445, 6)]
    [InlineData(28, 21, 2, 52, 440, 7)]
    [InlineData(35, 21, 2, 59, 405, 7)]
    [InlineData(36, 22, 4, 60, 400, 1)]
    [InlineData(79, 23, 4, 60, 185, 2)]
    [InlineData(80, 24, 4, 60, 180, 3)]
    [InlineData(100, 23, 4, 60, 180, 2)]
    [InlineData(101, 24, 4, 60, 180, 3)]
    [InlineData(int.MaxValue - 1, 21, 2, 60, 180, 7)]
    [InlineData(int.MaxValue, 22, 4, 60, 180, 1)]
    public void Telling_rows_of_the_level_table(int level, int layout, int bricks, int animals, float seconds, int rule)
    {
        Assert.Equal(layout, Map.LayoutIndex(level));
        Assert.Equal(bricks, Map.Layout(level).Length);
        Assert.Equal(animals, Map.AnimalCount(level));
        Assert.Equal(seconds, Map.TimeLimit(level));
        Assert.Equal(rule, Map.Rule(level));
    }

    /// <summary>
    /// The highest level is its own successor; adding one to int.MaxValue would wrap to a negative
    /// level.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(100, 101)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_level_after_never_overflows(int level, int next) => Assert.Equal(next, Map.NextLevel(level));

    [Fact]
    public void Layouts_repeat_every_seven_levels_from_22_with_two_bricks_on_multiples_of_seven()
    {
        Assert.Equal(Map.Layout(21), Map.Layout(28));
        Assert.Equal(Map.Layout(22), Map.Layout(29));
        for (var level = 22; level <= 120; level++)
        {
            Assert.Equal(level % 7 == 0 ? 2 : 4, Map.Layout(level).Length);
            Assert.Equal(Map.LayoutIndex(level) - 21, level % 7);
        }

        for (var level = 1; level <= 21; level++)
        {
            Assert.Equal(level < 8 ? 0 : 2, Map.Layout(level).Length);
        }
    }

    [Fact]
    public void Every_brick_lies_among_the_inner_cells_of_the_board_and_no_layout_repeats_a_cell()
    {
        for (var level = 1; level <= 101; level++)
        {
            var layout = Map.Layout(level);
            // The playable cells are 16 rows by 9 columns counted from 1; index 0 belongs to the
            // border.
            Assert.All(layout, v => Assert.True(v.R is >= 1 and <= 16 && v.C is >= 1 and <= 9, $"level {level}: {v}"));
            Assert.Equal(layout.Length, layout.Distinct().Count());
        }
    }

    [Fact]
    public void Rule_is_never_zero_and_set_map_rebuilds_the_same_table()
    {
        Assert.All(new[] { 7, 14, 21, 28, 98 }, l => Assert.Equal(7, Map.Rule(l)));
        // ToArray copies the entries, so the comparison after SetMap is not the table against
        // itself; e?. lets empty entries through.
        var before = Map.blockList.Select(e => e?.ToArray()).ToArray();
        Map.SetMap();
        Assert.Equal(before, Map.blockList.Select(e => e?.ToArray()).ToArray());
        Assert.Equal(100, Map.blockList.Length);
        Assert.Equal(new[] { new Vec2(3, 5), new Vec2(4, 6), new Vec2(11, 2), new Vec2(12, 3) }, Map.blockList[27]);
    }
}
