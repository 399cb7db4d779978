/*
 * Applies the board rule to a tapped pair: CallAction picks one of seven checks, TryRemove
 * validates pos1 and pos2 and starts the removal, and the rebuild then packs the affected rows or
 * columns. A rebuild first gathers a whole line into two parallel lists, then Place writes them
 * back cell by cell, so map, listTile and listScipt are not overwritten while they are still being
 * read. Bricks, occupied cells whose tile is not a normal box, keep their cell and split a line
 * into segments packed separately. The lines come from pos1 and pos2, which must stay set until
 * CallAction returns.
 */
using Vantor.Engine;
using Vantor.Game.Level;

namespace Vantor.Game.Board;

/// <summary>
/// The board object of the game: <see cref="GamePlaying"/> with the seven post-match rules.
/// Each rule tests the pair (path, then animal), starts the removal and, from rule 2 on,
/// closes up the rows or columns of the two removed tiles.
/// </summary>
public class TypeAction : GamePlaying
{
    /// <summary>Runs rule <paramref name="type"/> (1 to 7) on pos1 and pos2; other values do nothing.</summary>
    public void CallAction(int type, Vec2 newVec2)
    {
        switch (type)
        {
            case 1:
                CheckType1(newVec2);
                break;
            case 2:
                CheckType2(newVec2);
                break;
            case 3:
                CheckType3(newVec2);
                break;
            case 4:
                CheckType4(newVec2);
                break;
            case 5:
                CheckType5(newVec2);
                break;
            case 6:
                CheckType6(newVec2);
                break;
            case 7:
                CheckType7(newVec2);
                break;
        }
    }

    /// <summary>
    /// Appends the segment that starts at (r, c) to both lists; the callers rely on the entries
    /// staying parallel, tile script and object at the same index.
    /// </summary>
    private delegate void Gather(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR);

    /// <summary>
    /// No rebuild follows, so the gaps stay where the pair was.
    /// </summary>
    private void CheckType1(Vec2 pos) => TryRemove();

    /// <summary>
    /// Live tiles pack toward column 1, empty cells collect at the far end.
    /// </summary>
    private void CheckType2(Vec2 pos)
    {
        if (TryRemove())
        {
            RebuildRows(GetMoreListFromPoint2);
        }
    }

    /// <summary>
    /// Live tiles pack toward column col - 2.
    /// </summary>
    private void CheckType3(Vec2 pos)
    {
        if (TryRemove())
        {
            RebuildRows(GetMoreListFromPoint3);
        }
    }

    /// <summary>
    /// Live tiles pack toward row 1.
    /// </summary>
    private void CheckType4(Vec2 pos)
    {
        if (TryRemove())
        {
            RebuildColumns(GetMoreListFromPoint4);
        }
    }

    /// <summary>
    /// Live tiles pack toward row row - 2.
    /// </summary>
    private void CheckType5(Vec2 pos)
    {
        if (TryRemove())
        {
            RebuildColumns(GetMoreListFromPoint5);
        }
    }

    /// <summary>
    /// Live tiles part from the centre: columns below centerCol pack toward column 1, the others
    /// toward col - 2.
    /// </summary>
    private void CheckType6(Vec2 pos)
    {
        if (TryRemove())
        {
            RebuildRows(null);
        }
    }

    /// <summary>
    /// Same split by rows, with centerRow as the first row of the second half.
    /// </summary>
    private void CheckType7(Vec2 pos)
    {
        if (TryRemove())
        {
            RebuildColumns(null);
        }
    }

    /// <summary>The common head: path, then animal; on success the removal's first step runs now.</summary>
    private bool TryRemove()
    {
        // An incomplete selection is refused without the sound and reset of CheckFail.
        if (pos1 is not { } a || pos2 is not { } b)
        {
            return false;
        }

        // CheckFail lowers the tile at pos1, so it has to run while pos1 is still set.
        if (CheckpairOnly(a, b) is null)
        {
            CheckFail();
            return false;
        }

        if (!CheckSame())
        {
            CheckFail();
            return false;
        }

        // Must come before the caller's rebuild, which reads map to tell live cells from empty
        // ones.
        StartCoroutine(EffectBoom());
        return true;
    }

    // A null gatherer means the split rule (6 for rows, 7 for columns).
    private void RebuildRows(Gather? gather)
    {
        // Both values exist here because TryRemove returned true only with both set.
        var a = pos1!.Value;
        var b = pos2!.Value;
        RebuildRow(a.R, gather);
        // A pair in one row needs one pass; a second would find each tile already in its new cell
        // and call MovingToPos again with distance 0.
        if (b.R != a.R)
        {
            RebuildRow(b.R, gather);
        }
    }

    private void RebuildColumns(Gather? gather)
    {
        var a = pos1!.Value;
        var b = pos2!.Value;
        RebuildColumn(a.C, gather);
        if (b.C != a.C)
        {
            RebuildColumn(b.C, gather);
        }
    }

    private void RebuildRow(int r, Gather? gather)
    {
        var listScriptThisR = new List<Tile>();
        var listThisR = new List<GameObject>();
        if (gather is not null)
        {
            // Column 1 always opens a segment, brick or not; after that only a brick does, so each
            // inner cell is gathered exactly once.
            gather(r, 1, ref listScriptThisR, ref listThisR);
            for (var k = 2; k <= col - 2; k++)
            {
                if (IsBrick(r, k))
                {
                    gather(r, k, ref listScriptThisR, ref listThisR);
                }
            }
        }
        else
        {
            GetMoreListFromPoint6A(r, 1, ref listScriptThisR, ref listThisR);
            for (var k = 2; k <= centerCol - 1; k++)
            {
                if (IsBrick(r, k))
                {
                    GetMoreListFromPoint6A(r, k, ref listScriptThisR, ref listThisR);
                }
            }

            // The second half starts at centerCol even without a brick there. With col = 8,
            // centerCol is 4: columns 1 to 3 form the first half, 4 to 6 the second.
            GetMoreListFromPoint6B(r, centerCol, ref listScriptThisR, ref listThisR);
            for (var k = centerCol + 1; k <= col - 2; k++)
            {
                if (IsBrick(r, k))
                {
                    GetMoreListFromPoint6B(r, k, ref listScriptThisR, ref listThisR);
                }
            }
        }

        // Needs exactly col - 2 entries, which is why empty cells are gathered too; column k takes
        // entry k - 1.
        for (var k = 1; k <= col - 2; k++)
        {
            Place(r, k, listScriptThisR[k - 1], listThisR[k - 1]);
        }
    }

    /// <summary>
    /// Column counterpart of RebuildRow: c stays fixed and k runs over rows 1 to row - 2.
    /// </summary>
    private void RebuildColumn(int c, Gather? gather)
    {
        var listScriptThisR = new List<Tile>();
        var listThisR = new List<GameObject>();
        if (gather is not null)
        {
            gather(1, c, ref listScriptThisR, ref listThisR);
            for (var k = 2; k <= row - 2; k++)
            {
                if (IsBrick(k, c))
                {
                    gather(k, c, ref listScriptThisR, ref listThisR);
                }
            }
        }
        else
        {
            GetMoreListFromPoint7A(1, c, ref listScriptThisR, ref listThisR);
            for (var k = 2; k <= centerRow - 1; k++)
            {
                if (IsBrick(k, c))
                {
                    GetMoreListFromPoint7A(k, c, ref listScriptThisR, ref listThisR);
                }
            }

            GetMoreListFromPoint7B(centerRow, c, ref listScriptThisR, ref listThisR);
            for (var k = centerRow + 1; k <= row - 2; k++)
            {
                if (IsBrick(k, c))
                {
                    GetMoreListFromPoint7B(k, c, ref listScriptThisR, ref listThisR);
                }
            }
        }

        for (var k = 1; k <= row - 2; k++)
        {
            Place(k, c, listScriptThisR[k - 1], listThisR[k - 1]);
        }
    }

    /// <summary>Puts a gathered tile into cell (r, c) and queues its slide when it is live.</summary>
    private void Place(int r, int c, Tile t, GameObject obj)
    {
        listTile[r, c] = obj;
        listScipt[r, c] = t;
        // A brick matches neither branch: it returns to its own cell, where map is already true.
        if (t.isDie())
        {
            map[r, c] = false;
        }
        else if (t.IsNormalBox())
        {
            map[r, c] = true;
            // Read before SetValue stores the new cell, or the distance would always be 0. A tile
            // going from (3, 7) to (3, 5) slides a distance of 2.
            var from = t.GetValue();
            var to = new Vec2(r, c);
            t.SetValue(r, c);
            t.MovingToPos(POS[r, c], GetDistance(from, to));
        }
    }

    /// <summary>
    /// The map test comes first, so an empty cell never counts as a brick whatever tile it holds.
    /// </summary>
    private bool IsBrick(int r, int c) => map[r, c] && !listScipt[r, c].IsNormalBox();

    private void GetMoreListFromPoint2(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherRow(r, c, col - 1, true, listScriptThisR, listThisR);

    private void GetMoreListFromPoint3(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherRow(r, c, col - 1, false, listScriptThisR, listThisR);

    private void GetMoreListFromPoint4(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherColumn(r, c, row - 1, true, listScriptThisR, listThisR);

    private void GetMoreListFromPoint5(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherColumn(r, c, row - 1, false, listScriptThisR, listThisR);

    private void GetMoreListFromPoint6A(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherRow(r, c, centerCol, true, listScriptThisR, listThisR);

    private void GetMoreListFromPoint6B(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherRow(r, c, col - 1, false, listScriptThisR, listThisR);

    private void GetMoreListFromPoint7A(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherColumn(r, c, centerRow, true, listScriptThisR, listThisR);

    private void GetMoreListFromPoint7B(int r, int c, ref List<Tile> listScriptThisR, ref List<GameObject> listThisR) =>
        GatherColumn(r, c, row - 1, false, listScriptThisR, listThisR);

    // One segment of row r from column c: its opening brick, then the first group, then the second.
    private void GatherRow(int r, int c, int end, bool liveFirst, List<Tile> scripts, List<GameObject> objects)
    {
        var start = c;
        if (IsBrick(r, start))
        {
            Append(r, start, scripts, objects);
            start++;
        }

        // Both passes run in ascending order, so tiles keep their relative order. Example with end
        // = 7, live tiles at 1, 3 and 6, a brick at 4: liveFirst gathers 1, 3, 2 from column 1 and
        // 4, 6, 5 from column 4; without it the result is 2, 1, 3 and 4, 5, 6.
        for (var k = start; k < end && !IsBrick(r, k); k++)
        {
            if (map[r, k] == liveFirst)
            {
                Append(r, k, scripts, objects);
            }
        }

        // Picks up what the first pass skipped, over the same range, so the segment's cell count
        // is preserved.
        for (var k = start; k < end && !IsBrick(r, k); k++)
        {
            if (map[r, k] != liveFirst)
            {
                Append(r, k, scripts, objects);
            }
        }
    }

    private void GatherColumn(int r, int c, int end, bool liveFirst, List<Tile> scripts, List<GameObject> objects)
    {
        // As in GatherRow, an opening brick is stepped over; otherwise both loops would stop on it
        // at once.
        var start = r;
        if (IsBrick(start, c))
        {
            Append(start, c, scripts, objects);
            start++;
        }

        for (var k = start; k < end && !IsBrick(k, c); k++)
        {
            if (map[k, c] == liveFirst)
            {
                Append(k, c, scripts, objects);
            }
        }

        for (var k = start; k < end && !IsBrick(k, c); k++)
        {
            if (map[k, c] != liveFirst)
            {
                Append(k, c, scripts, objects);
            }
        }
    }

    private void Append(int r, int c, List<Tile> scripts, List<GameObject> objects)
    {
        scripts.Add(listScipt[r, c]);
        objects.Add(listTile[r, c]);
    }
}
