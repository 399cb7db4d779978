namespace Vantor.Game.Board;

/// <summary>The connection path search: marking from the first cell, meeting from the second.</summary>
public partial class GamePlaying
{
    /// <summary>The full search for a player's pick; null when no path of up to three segments exists.</summary>
    public LPath? CheckpairOnly(Vec2 first, Vec2 second)
    {
        ResetShit();
        SetShit(first, true);
        return CheckShit(second, true);
    }

    public void ResetShit() => Array.Clear(SHIT);

    /// <summary>Marks every empty cell that <paramref name="v"/> reaches with at most two straight segments.</summary>
    public void SetShit(Vec2 v, bool isneedtotrack)
    {
        POS1_SAVE = v;
        SHIT[v.R, v.C] = true;

        foreach (var sign in D)
        {
            for (var j = 1; j <= 24; j++)
            {
                var r = v.R + (j * sign);
                if (r < 0 || r >= row || map[r, v.C])
                {
                    break;
                }

                SHIT[r, v.C] = true;
                if (isneedtotrack)
                {
                    SHIT_ROOT_POS[r, v.C].R = -1;
                }

                SetShitHorizontal(new Vec2(r, v.C), isneedtotrack);
            }
        }

        foreach (var sign in D)
        {
            for (var j = 1; j <= 24; j++)
            {
                var c = v.C + (j * sign);
                if (c < 0 || c >= col || map[v.R, c])
                {
                    break;
                }

                SHIT[v.R, c] = true;
                if (isneedtotrack)
                {
                    SHIT_ROOT_POS[v.R, c].R = -1;
                }

                SetShitVerticle(new Vec2(v.R, c), isneedtotrack);
            }
        }
    }

    /// <summary>Second segments along the row of <paramref name="v"/>.</summary>
    public void SetShitHorizontal(Vec2 v, bool isneedtotrack)
    {
        foreach (var sign in D)
        {
            for (var j = 1; j <= 14; j++)
            {
                var c = v.C + (j * sign);
                if (c < 0 || c >= col || map[v.R, c])
                {
                    break;
                }

                if (SHIT[v.R, c])
                {
                    continue;
                }

                SHIT[v.R, c] = true;
                if (isneedtotrack)
                {
                    SHIT_ROOT_POS[v.R, c] = v;
                }
            }
        }
    }

    /// <summary>Second segments along the column of <paramref name="v"/>.</summary>
    public void SetShitVerticle(Vec2 v, bool isneedtotrack)
    {
        foreach (var sign in D)
        {
            for (var j = 1; j <= 15; j++)
            {
                var r = v.R + (j * sign);
                if (r < 0 || r >= row || map[r, v.C])
                {
                    break;
                }

                if (SHIT[r, v.C])
                {
                    continue;
                }

                SHIT[r, v.C] = true;
                if (isneedtotrack)
                {
                    SHIT_ROOT_POS[r, v.C] = v;
                }
            }
        }
    }

    /// <summary>Meets the marks from <paramref name="v"/> and assembles the path; null when they do not meet.</summary>
    public LPath? CheckShit(Vec2 v, bool is_slow)
    {
        var met = is_slow ? CheckShit_Slow(v) : CheckShit_Fast(v, false);
        if (!met || POS_SAVE_MIDDLE is not { } m)
        {
            return null;
        }

        var s = POS1_SAVE;
        if (s.R == v.R && m.R == v.R)
        {
            return new LPath(s, v);
        }

        if (s.C == v.C && m.C == v.C)
        {
            return new LPath(s, v);
        }

        if (m.R == s.R || m.C == s.C)
        {
            return new LPath(s, m, v);
        }

        return new LPath(s, SHIT_ROOT_POS[m.R, m.C], m, v);
    }

    /// <summary>The careful meeting of a player's pick: straight lines and neighbours first.</summary>
    public bool CheckShit_Slow(Vec2 v)
    {
        var s = POS1_SAVE;
        if (v.R == s.R)
        {
            return CheckShit_Slow_Child(v, 0, 1)
                || CheckShit_Slow_Child(v, 0, -1)
                || CheckShit_Slow_Child(v, 1, 0)
                || CheckShit_Slow_Child(v, -1, 0);
        }

        if (v.C == s.C)
        {
            return CheckShit_Slow_Child(v, 1, 0)
                || CheckShit_Slow_Child(v, -1, 0)
                || CheckShit_Slow_Child(v, 0, 1)
                || CheckShit_Slow_Child(v, 0, -1);
        }

        return CheckShit_Fast(v, true);
    }

    /// <summary>Walks from <paramref name="v"/> by (dx, dy) = (ΔR, ΔC) up to 19 cells.</summary>
    public bool CheckShit_Slow_Child(Vec2 v, int dx, int dy)
    {
        for (var k = 1; k <= 19; k++)
        {
            var r = v.R + (k * dx);
            var c = v.C + (k * dy);
            if (r < 0 || c < 0 || r >= row || c >= col)
            {
                return false;
            }

            if (r == POS1_SAVE.R && c == POS1_SAVE.C)
            {
                POS_SAVE_MIDDLE = POS1_SAVE;
                return true;
            }

            if (map[r, c])
            {
                return false;
            }

            if (SHIT[r, c])
            {
                POS_SAVE_MIDDLE = new Vec2(r, c);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The quick meeting: the four walks from <paramref name="v"/>. With is_find_best_way a cell
    /// reached by one segment wins over the first cell that needs a turn.
    /// </summary>
    public bool CheckShit_Fast(Vec2 v, bool is_find_best_way)
    {
        CheckShit_Fast_temp = null;
        for (var k = 0; k < 4; k++)
        {
            for (var j = 1; j <= 24; j++)
            {
                var r = v.R + (j * DY[k]);
                var c = v.C + (j * DX[k]);
                if (r < 0 || c < 0 || r >= row || c >= col || map[r, c])
                {
                    break;
                }

                if (!SHIT[r, c])
                {
                    continue;
                }

                if (!is_find_best_way || SHIT_ROOT_POS[r, c].R == -1)
                {
                    POS_SAVE_MIDDLE = new Vec2(r, c);
                    return true;
                }

                CheckShit_Fast_temp ??= new Vec2(r, c);
            }
        }

        if (CheckShit_Fast_temp is { } t)
        {
            POS_SAVE_MIDDLE = t;
            return true;
        }

        return false;
    }
}
