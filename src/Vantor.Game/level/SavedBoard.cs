using System.Globalization;

namespace Vantor.Game.Level;

/// <summary>
/// Checks a saved board string in full before anything is built from it: one token per inner
/// cell, each followed by "-"; "b" a brick, "x" a gone tile, else an animal value in plain
/// decimal. The gone cells and every animal value must come in pairs.
/// </summary>
public static class SavedBoard
{
    /// <summary>One cell of a saved board.</summary>
    public readonly record struct Cell(bool IsBrick, bool IsGone, int Value)
    {
        public static readonly Cell Brick = new(true, false, -1);
        public static readonly Cell Gone = new(false, true, -1);

        public static Cell Animal(int value) => new(false, false, value);
    }

    /// <summary>
    /// Null when <paramref name="save"/> is a well-formed board of innerRows × innerCols cells
    /// with animal values below <paramref name="animalCount"/>; then <paramref name="cells"/>
    /// holds them in row-major order. Otherwise the reason, and no cells.
    /// </summary>
    public static string? Validate(string? save, int innerRows, int innerCols, int animalCount, out Cell[]? cells)
    {
        cells = null;
        var expected = innerRows * innerCols;
        if (string.IsNullOrEmpty(save))
        {
            return "it is empty";
        }

        if (save[^1] != CuberCreater.Separator)
        {
            return "it does not end with \"-\"";
        }

        var pieces = save.Split(CuberCreater.Separator);

        // The piece after the final separator is empty.
        var tokens = pieces.Length - 1;
        if (tokens != expected)
        {
            return "it has " + Num(tokens) + " cells instead of " + Num(expected);
        }

        var result = new Cell[expected];
        var counts = new int[Math.Max(animalCount, 0)];
        var gone = 0;
        var live = 0;
        for (var k = 0; k < expected; k++)
        {
            var piece = pieces[k];
            if (piece == "b")
            {
                result[k] = Cell.Brick;
            }
            else if (piece == "x")
            {
                result[k] = Cell.Gone;
                gone++;
            }
            else if (TryAnimal(piece, animalCount, out var v))
            {
                result[k] = Cell.Animal(v);
                counts[v]++;
                live++;
            }
            else
            {
                return "cell " + Num(k + 1) + " is \"" + Shorten(piece) + "\", not b, x or an animal value 0 to " + Num(animalCount - 1);
            }
        }

        if (gone % 2 != 0)
        {
            return "it has an odd number of gone cells (" + Num(gone) + ")";
        }

        for (var v = 0; v < counts.Length; v++)
        {
            if (counts[v] % 2 != 0)
            {
                return "animal " + Num(v) + " occurs " + Num(counts[v]) + " times, which leaves one without a partner";
            }
        }

        if (live == 0)
        {
            return "it has no tile left to match";
        }

        cells = result;
        return null;
    }

    // Digits only, no sign, no leading zero (except "0" itself), below animalCount.
    private static bool TryAnimal(string piece, int animalCount, out int value)
    {
        value = -1;
        if (piece.Length == 0 || piece.Length > 3)
        {
            return false;
        }

        if (piece.Length > 1 && piece[0] == '0')
        {
            return false;
        }

        var v = 0;
        foreach (var ch in piece)
        {
            if (ch < '0' || ch > '9')
            {
                return false;
            }

            v = (v * 10) + (ch - '0');
        }

        if (v >= animalCount)
        {
            return false;
        }

        value = v;
        return true;
    }

    // At most 12 characters of the piece, control characters shown as '?', so the log stays one line.
    private static string Shorten(string piece)
    {
        var cut = piece.Length <= 12 ? piece : piece[..12];
        var chars = cut.Select(ch => char.IsControl(ch) || char.IsSurrogate(ch) ? '?' : ch).ToArray();
        return new string(chars) + (piece.Length > 12 ? "…" : "");
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
