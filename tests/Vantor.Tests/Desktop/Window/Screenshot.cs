using System.Numerics;
using Raylib_cs;

namespace Vantor.Tests.Desktop.Window;

/// <summary>A PNG written by the program, read back for pixel checks.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly Raylib_cs.Image image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>The colour at a pixel (origin top-left), components 0 to 1.</summary>
    public Vantor.Engine.Color At(int x, int y)
    {
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(y, 0, Height - 1);
        var c = Raylib.GetImageColor(image, x, y);
        return new Vantor.Engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    public Vantor.Engine.Color At(Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    public Vantor.Engine.Color At((int X, int Y) p) => At(p.X, p.Y);

    /// <summary>How many pixels of the rectangle lie within <paramref name="tolerance"/> of the colour.</summary>
    public int Count(int x, int y, int w, int h, Vantor.Engine.Color color, float tolerance)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                if (Distance(At(i, j), color) <= tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>The number of distinct colours on a grid of samples every <paramref name="step"/> pixels.</summary>
    public int DistinctColours(int step)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add((c.R, c.G, c.B));
            }
        }

        return seen.Count;
    }

    /// <summary>The largest difference of the red, green and blue components.</summary>
    public static float Distance(Vantor.Engine.Color a, Vantor.Engine.Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    public void Dispose() => Raylib.UnloadImage(image);
}
