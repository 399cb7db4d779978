using System.Text;

namespace Vantor.Game.Board;

/// <summary>A connection path: two to four corner cells from the first tile to the second.</summary>
public sealed class LPath
{
    public int N;
    public Vec2[] PATH;

    public LPath(Vec2 p1, Vec2 p2)
    {
        N = 2;
        PATH = [p1, p2];
    }

    public LPath(Vec2 p1, Vec2 p2, Vec2 p3)
    {
        N = 3;
        PATH = [p1, p2, p3];
        Trim();
    }

    public LPath(Vec2 p1, Vec2 p2, Vec2 p3, Vec2 p4)
    {
        N = 4;
        PATH = [p1, p2, p3, p4];
        Trim();
    }

    /// <summary>Drops interior points that lie on a straight run with both neighbours.</summary>
    public void Trim()
    {
        var removed = true;
        while (removed)
        {
            removed = false;
            for (var i = 1; i < N - 1; i++)
            {
                var prev = PATH[i - 1];
                var cur = PATH[i];
                var next = PATH[i + 1];
                var sameRow = prev.R == cur.R && cur.R == next.R;
                var sameCol = prev.C == cur.C && cur.C == next.C;
                if (sameRow || sameCol)
                {
                    Remove(i);
                    removed = true;
                    break;
                }
            }
        }
    }

    /// <summary>Removes the point at <paramref name="index"/>; an index outside 0..N-1 does nothing.</summary>
    public void Remove(int index)
    {
        if (index < 0 || index >= N)
        {
            return;
        }

        for (var i = index; i < N - 1; i++)
        {
            PATH[i] = PATH[i + 1];
        }

        N--;
    }

    public string Print()
    {
        var sb = new StringBuilder("lpath=");
        for (var i = 0; i < N; i++)
        {
            sb.Append(PATH[i].Print());
        }

        return sb.ToString();
    }

    public override string ToString() => Print();
}
