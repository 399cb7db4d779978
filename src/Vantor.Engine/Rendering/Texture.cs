namespace Vantor.Engine;

/// <summary>
/// A picture handle. Game code never sees pixels: the host loads <see cref="Source"/>
/// (a file under the assets folder) and draws the pixel rectangle of it this handle names.
/// </summary>
public sealed class Texture
{
    public Texture(string name, string source, int x, int y, int width, int height)
    {
        Name = name;
        Source = source;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>The image file, relative to the assets folder.</summary>
    public string Source { get; }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Texture coordinates repeat across the picture instead of clamping.</summary>
    public bool Repeat { get; init; }

    /// <summary>
    /// The outline the picture's opaque part has: its corners' radius as a fraction of the
    /// picture's side (0 for square corners). Things drawn round it, like the focus ring, follow it.
    /// </summary>
    public float Corner { get; init; }

    /// <summary>The picture's opaque part is an oval filling it (then <see cref="Corner"/> is not used).</summary>
    public bool Oval { get; init; }

    public override string ToString() => $"{Name} ({Source} {X},{Y} {Width}x{Height})";
}
