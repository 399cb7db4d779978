using System.Collections;
using System.Globalization;
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Shell;

namespace Vantor.Game.Board;

/// <summary>The board as a whole: the availability scan, dead boards and the shuffle, hints, auto-play and the win.</summary>
public partial class GamePlaying
{
    /// <summary>Shuffles tried in a row before a dead board is left as it is.</summary>
    public const int ShuffleLimit = 100;

    /// <summary>
    /// True when the last dead-board check found no connectable pair even after
    /// <see cref="ShuffleLimit"/> shuffles: the board stays as it is and no hint can be shown.
    /// The level can still be lost on time or abandoned (two touching tiles walled in on every
    /// other side can still be picked by hand). The HUD tells the player. Cleared by the next
    /// check that finds a pair and by every level build.
    /// </summary>
    public bool isStuck;

    /// <summary>Shuffles made by the last dead-board check (0 when the board was not dead).</summary>
    public int shuffles;

    /// <summary>Set by the level timer: the stars (1 to 3) earned for the share of the time used.</summary>
    public Func<int>? starSource;

    /// <summary>
    /// Raised once when the last pair of a level is gone, after the level's best stars are kept,
    /// with the stars earned (0 when no timer is hooked). The win panel hooks it.
    /// </summary>
    public event Action<int>? LevelWon;

    private Routine? autoRoutine;

    // True while CheckImposible is shuffling, so the check at the end of each shuffle is left to its loop.
    private bool shuffling;

    /// <summary>
    /// The availability scan: the first live tile in row-major order with a connectable equal
    /// partner, and its first such partner, become the hint. True when a pair exists or no live tile is left.
    /// </summary>
    public bool CheckIsAvailable()
    {
        tcount = 0;
        HINT_POS0 = null;
        HINT_POS1 = null;
        if (row - 1 < 2)
        {
            return true;
        }

        for (var i = 1; i < row - 1; i++)
        {
            for (var j = 1; j < col - 1; j++)
            {
                if (!map[i, j] || !listScipt[i, j].IsNormalBox())
                {
                    continue;
                }

                tcount++;
                var a = new Vec2(i, j);
                ResetShit();
                SetShit(a, true);
                var animal = listScipt[i, j].index;
                for (var k = 1; k < row - 1; k++)
                {
                    for (var l = 1; l < col - 1; l++)
                    {
                        if ((k <= i && l <= j) || !map[k, l])
                        {
                            continue;
                        }

                        var b = new Vec2(k, l);
                        if (CheckShit_Fast(b, false) && listScipt[k, l].index == animal)
                        {
                            HINT_POS0 = a;
                            HINT_POS1 = b;
                            return true;
                        }
                    }
                }
            }
        }

        return tcount == 0;
    }

    /// <summary>Raised after a dead board was shuffled into one with a connectable pair.</summary>
    public event Action? Shuffled;

    /// <summary>Raised at the end of every dead-board check, when <see cref="isStuck"/> is settled.</summary>
    public event Action? BoardChecked;

    /// <summary>The dead-board rule: shuffle until a pair is connectable, at most <see cref="ShuffleLimit"/> times.</summary>
    public void CheckImposible()
    {
        if (shuffling)
        {
            return;
        }

        CheckDeadBoard();
        BoardChecked?.Invoke();
    }

    private void CheckDeadBoard()
    {
        shuffles = 0;
        if (CheckIsAvailable())
        {
            isStuck = false;
            return;
        }

        shuffling = true;
        try
        {
            while (shuffles < ShuffleLimit)
            {
                shuffles++;
                ResetMap();
                if (CheckIsAvailable())
                {
                    isStuck = false;
                    Shuffled?.Invoke();
                    return;
                }
            }

            isStuck = true;
            Scene.Current.Services.Log.Line(
                "No arrangement of the " + tcount.ToString(CultureInfo.InvariantCulture)
                + " tiles left gives a connectable pair after "
                + ShuffleLimit.ToString(CultureInfo.InvariantCulture) + " shuffles; the board stays as it is.");
        }
        finally
        {
            shuffling = false;
        }
    }

    /// <summary>
    /// One shuffle: the live tiles are dealt onto the occupied cells in random order; bricks and
    /// empty cells stay. A selection is let go first, as a failed pair does: its cell gets another tile.
    /// </summary>
    public void ResetMap()
    {
        ResetFind();
        if (pos1 is { } selected)
        {
            listScipt[selected.R, selected.C].MoveDown();
            pos1 = null;
            pos2 = null;
        }

        var objects = new List<GameObject>();
        var tiles = new List<Level.Tile>();
        for (var i = 1; i < row - 1; i++)
        {
            for (var j = 1; j < col - 1; j++)
            {
                var t = listScipt[i, j];
                if (!t.isDie() && t.IsNormalBox())
                {
                    objects.Add(listTile[i, j]);
                    tiles.Add(t);
                }
            }
        }

        var random = Scene.Current.Services.Random;
        for (var i = 1; i < row - 1 && tiles.Count > 0; i++)
        {
            for (var j = 1; j < col - 1 && tiles.Count > 0; j++)
            {
                if (!map[i, j] || !listScipt[i, j].IsNormalBox())
                {
                    continue;
                }

                var r = random.Range(0, tiles.Count);
                var tile = tiles[r];
                listTile[i, j] = objects[r];
                listScipt[i, j] = tile;
                tile.ChangePos(POS[i, j]);
                tile.SetValue(i, j);
                tile.SetFree();
                objects.RemoveAt(r);
                tiles.RemoveAt(r);
            }
        }

        CheckImposible();
    }

    /// <summary>Makes sure a pair exists, clears the selection and highlights the hinted pair.</summary>
    public void CheckAndSwapThings()
    {
        CheckImposible();
        if (pos1 is { } p)
        {
            listScipt[p.R, p.C].MoveDown();
            pos1 = null;
        }

        if (HINT_POS0 is not { } h0 || HINT_POS1 is not { } h1)
        {
            return;
        }

        found0 = h0;
        found1 = h1;
        hinted0 = listScipt[h0.R, h0.C];
        hinted1 = listScipt[h1.R, h1.C];
        Move(listScipt[h0.R, h0.C], true, true);
        Move(listScipt[h1.R, h1.C], true, true);
    }

    /// <summary>The hint request of the HUD's hint button (which checks and counts the hints left).</summary>
    public void Find()
    {
        if (isGameOver)
        {
            return;
        }

        MainAudio.Main.PlaySound(TypeAudio.SoundFind);
        CheckAndSwapThings();
        if (isAuto)
        {
            if (autued)
            {
                // Only auto-play stops: a removal under way still ends.
                if (autoRoutine is not null)
                {
                    StopCoroutine(autoRoutine);
                    autoRoutine = null;
                }
            }
            else
            {
                autoRoutine = StartCoroutine(autoEat());
            }

            autued = !autued;
        }
    }

    /// <summary>The hinted pair while both its tiles are still there and lit, else null.</summary>
    public (Vec2 First, Vec2 Second)? ShownHint
    {
        get
        {
            FollowHint();
            return found0 is { } a && found1 is { } b && Lit(a) && Lit(b) ? (a, b) : null;
        }
    }

    private bool Lit(Vec2 v) => listScipt[v.R, v.C] is { } t && !t.isDie() && t.IsNormalBox() && t.IsRinged;

    // The hinted tiles themselves: a shift moves them, and their highlight, to other cells, and
    // may move another tile into a hinted cell. Unknown (a hint set by cell alone): the cell's tile.
    private Level.Tile? hinted0;
    private Level.Tile? hinted1;

    private Level.Tile? HintTile(Vec2? cell, Level.Tile? known) =>
        known ?? (cell is { } c ? listScipt[c.R, c.C] : null);

    /// <summary>True when the tile is one of the hinted pair.</summary>
    internal bool IsHinted(Level.Tile tile) =>
        found0 is not null && (tile == HintTile(found0, hinted0) || tile == HintTile(found1, hinted1));

    // The hint's cells follow its live tiles wherever a shift put them.
    private void FollowHint()
    {
        if (hinted0 is { } t0 && !t0.isDie() && found0 is not null)
        {
            found0 = t0.GetValue();
        }

        if (hinted1 is { } t1 && !t1.isDie() && found1 is not null)
        {
            found1 = t1.GetValue();
        }
    }

    /// <summary>
    /// Takes a shown hint away, unless its first tile is already gone. A hinted tile that is the
    /// current selection keeps its (selection) highlight.
    /// </summary>
    public void ResetFind()
    {
        if (found0 is null)
        {
            return;
        }

        FollowHint();
        var first = HintTile(found0, hinted0)!;
        if (first.isDie())
        {
            return;
        }

        Lower(first);
        found0 = null;
        hinted0 = null;
        if (HintTile(found1, hinted1) is { } second && !second.isDie())
        {
            Lower(second);
            found1 = null;
            hinted1 = null;
        }
    }

    // Lowers a hint's highlight, leaving the selected tile lit.
    private void Lower(Level.Tile tile)
    {
        if (pos1 is not { } p || listScipt[p.R, p.C] != tile)
        {
            tile.MoveDown();
        }
    }

    // A match took one hinted tile but not its partner: the hint is spent, and the partner's
    // highlight must not stay on (the rule that a hint whose first tile is gone stays shown
    // would keep it lit for the rest of the level).
    private void HintTileMatched()
    {
        if (found0 is null)
        {
            return;
        }

        var first = HintTile(found0, hinted0);
        var second = HintTile(found1, hinted1);
        var gone = (first?.isDie() ?? false) || (second?.isDie() ?? false);
        var left = first is { } f && !f.isDie() ? f : second is { } s && !s.isDie() ? s : null;
        if (gone && left is not null)
        {
            left.MoveDown();
            ForgetHint();
        }
    }

    /// <summary>Forgets the hint altogether (a new level).</summary>
    private void ForgetHint()
    {
        found0 = null;
        found1 = null;
        hinted0 = null;
        hinted1 = null;
    }

    /// <summary>Auto-play: keeps tapping the hinted pair, leaving the last pair to the player.</summary>
    public IEnumerator autoEat()
    {
        yield return new WaitForSeconds(4f);
        while (true)
        {
            if (number >= winValue - sizeBlock - 1)
            {
                yield break;
            }

            yield return new WaitForSeconds(0.3f);
            if (HINT_POS0 is { } a)
            {
                listScipt[a.R, a.C].Press();
            }

            yield return new WaitForSeconds(0.3f);
            if (HINT_POS1 is { } b)
            {
                listScipt[b.R, b.C].Press();
            }

            yield return new WaitForSeconds(0.2f);
            CheckAndSwapThings();
            yield return new WaitForSeconds(0.3f);
        }
    }

    /// <summary>Makes sure a pair exists, then starts auto-play. Free to bind to a control of the scene.</summary>
    public void SautoEat()
    {
        CheckImposible();
        autoRoutine = StartCoroutine(autoEat());
    }

    /// <summary>Shuffles the board and clears the selection. Free to bind to a control of the scene.</summary>
    public void ReNew()
    {
        if (isGameOver)
        {
            return;
        }

        ResetMap();
        pos1 = null;
        pos2 = null;
    }

    /// <summary>Counts a completed match; the last one wins the level.</summary>
    public void CheckGameOver()
    {
        number++;
        if (number < winValue - sizeBlock)
        {
            return;
        }

        isGameOver = true;
        var stars = starSource?.Invoke() ?? 0;
        if (stars > 0)
        {
            KeepBestStars(stars);
        }

        LevelWon?.Invoke(stars);
    }

    /// <summary>Stores the stars for the current level when they beat the stars kept so far.</summary>
    public static void KeepBestStars(int stars)
    {
        var level = Settings.GetLevel();
        if (Settings.GetStar(level) < stars)
        {
            Settings.SetStar(stars, level);
        }
    }
}
