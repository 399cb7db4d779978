using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A private Xvfb whose screen is kept in a file (its -fbdir option): a test reads what the real
/// window put on the X screen, while the program runs, without any capture tool.
/// </summary>
public sealed class FramebufferDisplay : IDisposable
{
    private readonly Process server;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-fb-").FullName;

    /// <summary>Starts the server with one screen of this size and these further Xvfb options.</summary>
    public FramebufferDisplay(int width = 1920, int height = 1080, params string[] options)
    {
        var xvfb = XvfbDisplay.XvfbPath ?? throw new InvalidOperationException($"no Xvfb: install the Debian packages {XvfbDisplay.AptPackages}");
        try
        {
            server = XvfbDisplay.StartServer(xvfb, $"{width}x{height}x24", ["-fbdir", folder, .. options], out var name);
            Name = name;
        }
        catch
        {
            Directory.Delete(folder, true);
            throw;
        }
    }

    /// <summary>The DISPLAY value for child processes.</summary>
    public string Name { get; }

    /// <summary>The screen as it is now.</summary>
    public XwdFrame Grab() => XwdFrame.Read(Path.Combine(folder, "Xvfb_screen0"));

    /// <summary>
    /// Waits until the area has changed from <paramref name="from"/> (when given) and then held
    /// still for <see cref="StillFor"/>, but at least <paramref name="least"/> and at most
    /// <paramref name="most"/>; returns the last frame. A few pixels may change all along (the
    /// level's timer bar), so only more than <see cref="Noise"/> count as a change.
    /// </summary>
    public XwdFrame Settle((int X, int Y, int W, int H) area, XwdFrame? from, TimeSpan least, TimeSpan most)
    {
        var waited = Stopwatch.StartNew();
        var last = Grab();
        var changed = from is null || last.Differing(from, area) > Noise;
        var still = Stopwatch.StartNew();
        while (waited.Elapsed < most)
        {
            Thread.Sleep(30);
            var now = Grab();
            if (now.Differing(last, area) > Noise)
            {
                changed = true;
                still.Restart();
            }

            last = now;
            if (changed && still.Elapsed >= StillFor && waited.Elapsed >= least)
            {
                break;
            }
        }

        return last;
    }

    /// <summary>
    /// Grabs the screen until the check (which says what is wrong, or null) passes or the limit
    /// passes; returns the last frame and what was wrong with it, null when it passed.
    /// </summary>
    public (XwdFrame Frame, string? Wrong) Poll(Func<XwdFrame, string?> check, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var frame = Grab();
            var wrong = check(frame);
            if (wrong is null || waited.Elapsed > limit)
            {
                return (frame, wrong);
            }

            Thread.Sleep(30);
        }
    }

    /// <summary>How long a picture must stand to count as settled: several frames at 60 per second.</summary>
    public static readonly TimeSpan StillFor = TimeSpan.FromMilliseconds(150);

    /// <summary>Pixels that may change between two grabs of a screen at rest.</summary>
    public const int Noise = 400;

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An X window dump (the format Xvfb keeps its screen in): 32-bit pixels, blue first.</summary>
public sealed class XwdFrame
{
    private readonly byte[] data;
    private readonly int start;
    private readonly int stride;

    private XwdFrame(byte[] data)
    {
        this.data = data;
        int Field(int i) => (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i * 4));
        Width = Field(4);
        Height = Field(5);
        stride = Field(12);
        if (Field(11) != 32 || Field(7) != 0)
        {
            throw new InvalidDataException($"expected 32-bit least-significant-first pixels, got {Field(11)} bits, byte order {Field(7)}");
        }

        start = Field(0) + (Field(19) * 12);
    }

    public int Width { get; }
    public int Height { get; }

    public static XwdFrame Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return new XwdFrame(bytes);
    }

    /// <summary>How many pixels of the area differ from the other frame's.</summary>
    public int Differing(XwdFrame other, (int X, int Y, int W, int H) area)
    {
        var n = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
        {
            var a = data.AsSpan(start + (y * stride) + (area.X * 4), area.W * 4);
            var b = other.data.AsSpan(other.start + (y * other.stride) + (area.X * 4), area.W * 4);
            if (a.SequenceEqual(b))
            {
                continue;
            }

            for (var i = 0; i < a.Length; i += 4)
            {
                n += a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] ? 1 : 0;
            }
        }

        return n;
    }

    public Vantor.Engine.Color At(int x, int y)
    {
        var o = start + (y * stride) + (x * 4);
        return new Vantor.Engine.Color(data[o + 2] / 255f, data[o + 1] / 255f, data[o] / 255f);
    }

    /// <summary>Writes a part of the screen as a PNG (for a failing test's message).</summary>
    public void SavePng(string path, int x, int y, int w, int h)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
        {
            for (var row = y; row < y + h; row++)
            {
                z.WriteByte(0);
                for (var col = x; col < x + w; col++)
                {
                    var o = start + (row * stride) + (col * 4);
                    z.Write([data[o + 2], data[o + 1], data[o]]);
                }
            }
        }

        using var png = File.Create(path);
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head.AsSpan(4).ToArray(), .. body]));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return ~c;
    }
}
