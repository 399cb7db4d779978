namespace Vantor.IconTool;

/// <summary>
/// Writes a Windows .ico: every size below 256 as a 32-bit straight-alpha bitmap (all systems read
/// those), 256 as a PNG.
/// </summary>
public static class Ico
{
    /// <summary><paramref name="image"/> gives a size's RGBA pixels (top row first) and its PNG.</summary>
    public static byte[] Write(IReadOnlyList<int> sizes, Func<int, (byte[] Rgba, byte[] Png)> image)
    {
        var images = sizes.Select(size => size >= 256 ? image(size).Png : Bitmap(size, image(size).Rgba)).ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Count);
        var offset = 6 + 16 * sizes.Count;
        for (var i = 0; i < sizes.Count; i++)
        {
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }

        foreach (var data in images)
        {
            w.Write(data);
        }

        w.Flush();
        return stream.ToArray();
    }

    // A BITMAPINFOHEADER of twice the height (colour and mask), BGRA rows bottom-up, then an
    // all-clear AND mask (the alpha channel decides).
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        var maskRow = (size + 31) / 32 * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);
        w.Write(size * size * 4 + maskRow * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var p = (y * size + x) * 4;
                w.Write(rgba[p + 2]);
                w.Write(rgba[p + 1]);
                w.Write(rgba[p]);
                w.Write(rgba[p + 3]);
            }
        }

        w.Write(new byte[maskRow * size]);
        w.Flush();
        return stream.ToArray();
    }
}
