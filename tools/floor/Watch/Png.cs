/*
 * Encodes an array of pixels as a PNG file without an imaging library. Write lays the rows out,
 * compresses them and emits signature, header, data and end; Chunk frames each block and uses Crc
 * for its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantor.FloorWatch;

/// <summary>Writes 0xRRGGBB pixels as an 8-bit RGB PNG.</summary>
public static class Png
{
    /// <summary>
    /// Expects at least width * height pixels, row by row from the top; an existing file at path is
    /// replaced.
    /// </summary>
    public static void Write(string path, int width, int height, uint[] pixels)
    {
        // Each row has one extra leading byte for its filter type, 0 for none: 2 by 3 pixels take
        // 3 * 7 = 21 bytes.
        var raw = new byte[height * ((width * 3) + 1)];
        var at = 0;
        for (var y = 0; y < height; y++)
        {
            raw[at++] = 0;
            for (var x = 0; x < width; x++)
            {
                var p = pixels[(y * width) + x];
                raw[at++] = (byte)(p >> 16);
                raw[at++] = (byte)(p >> 8);
                raw[at++] = (byte)p;
            }
        }

        using var packed = new MemoryStream();
        // The stream must be closed before packed is read, as closing writes the last compressed
        // bytes and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2, plain RGB; the three bytes left at zero mean deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 2;
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// Takes and returns the raw register, without the inversions, so calls can be chained over
    /// several spans.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        var sum = new byte[4];
        // The checksum covers the type and the data but not the length, hence the slice from byte
        // 4.
        BinaryPrimitives.WriteUInt32BigEndian(sum, ~Crc(Crc(~0u, head.AsSpan(4)), data));
        to.Write(head);
        to.Write(data);
        to.Write(sum);
    }
}
