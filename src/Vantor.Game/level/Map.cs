using Vantor.Game.Board;

namespace Vantor.Game.Level;

/// <summary>
/// The brick layouts of the levels and the numbers that follow from a level number:
/// layout index, animal count, timer duration and shifting rule.
/// </summary>
public static class Map
{
    /// <summary>Number of layout entries; no level selects one above 27.</summary>
    public const int LayoutCount = 100;

    /// <summary>Brick layouts by layout index; an empty entry means no bricks. The same for every scene.</summary>
    public static readonly Vec2[]?[] blockList = Table();

    /// <summary>Builds the brick table. Calling it again rebuilds the same table.</summary>
    public static void SetMap() => Table().CopyTo(blockList, 0);

    private static Vec2[]?[] Table()
    {
        var list = new Vec2[]?[LayoutCount];
        list[8] = [new(4, 5), new(13, 5)];
        list[9] = [new(13, 8), new(5, 4)];
        list[10] = [new(8, 8), new(2, 2)];
        list[11] = [new(12, 5), new(4, 5)];
        list[12] = [new(1, 9), new(12, 3)];
        list[13] = [new(15, 6), new(1, 3)];
        list[14] = [new(16, 7), new(12, 4)];
        list[15] = [new(3, 7), new(16, 2)];
        list[16] = [new(1, 8), new(7, 7)];
        list[17] = [new(2, 2), new(15, 6)];
        list[18] = [new(8, 5), new(7, 5)];
        list[19] = [new(3, 9), new(11, 4)];
        list[20] = [new(3, 6), new(10, 3)];
        list[21] = [new(4, 4), new(9, 8)];
        list[22] = [new(3, 3), new(3, 7), new(13, 3), new(13, 7)];
        list[23] = [new(2, 2), new(7, 7), new(8, 3), new(9, 3)];
        list[24] = [new(6, 4), new(6, 5), new(6, 6), new(2, 9)];
        list[25] = [new(4, 6), new(4, 7), new(12, 2), new(12, 3)];
        list[26] = [new(3, 6), new(3, 7), new(3, 8), new(9, 3)];
        list[27] = [new(3, 5), new(4, 6), new(11, 2), new(12, 3)];
        return list;
    }

    /// <summary>The layout index of a level: the level itself below 22, then 21 + level mod 7.</summary>
    public static int LayoutIndex(int level) => level < 22 ? Math.Max(level, 0) : 21 + (level % 7);

    /// <summary>The brick layout of a level; an empty array when it has none.</summary>
    public static Vec2[] Layout(int level)
    {
        var index = LayoutIndex(level);
        if (index < 0 || index >= blockList.Length)
        {
            return [];
        }

        return blockList[index] ?? [];
    }

    /// <summary>The level after this one (Continue on the win panel); the highest level is followed by itself.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : Math.Max(level, 0) + 1;

    /// <summary>How many different animals the random fill of a level draws from: 25 for level 1 (and below), 60 from level 36.</summary>
    public static int AnimalCount(int level) => Math.Clamp(level, 1, 36) + 24;

    /// <summary>The level timer's duration in seconds.</summary>
    public static float TimeLimit(float level) => MathF.Max(180f, 580f - (5f * level));

    /// <summary>The level's shifting rule, 1 to 7 for any level (a remainder of 0 gives 7).</summary>
    public static int Rule(int level)
    {
        var r = ((level % 7) + 7) % 7;
        return r == 0 ? 7 : r;
    }
}
