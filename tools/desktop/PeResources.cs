/*
 * Reports a Windows program's subsystem, icon sizes and version details from its raw bytes,
 * without loading it. Read checks the two headers, collects the section table and then walks the
 * resource tree through Entries, once for icon groups and once for version blocks, which
 * ReadVersion unpacks recursively. Two kinds of address meet here: offsets inside the tree count
 * from its root, while the resource directory and the data entries hold memory addresses that the
 * section table must turn into file positions.
 */
using System.Text;

namespace Vantor.IconTool;

/// <summary>What a Windows program file says about itself: its subsystem, the sizes of its icon and its version resource.</summary>
public sealed record PeInfo(int Subsystem, IReadOnlyList<int> IconSizes, string? Version, IReadOnlyList<(string Key, string Value)> Strings);

/// <summary>Reads the headers and the resource tree of a PE file (32- or 64-bit).</summary>
public static class PeResources
{
    private const int GroupIcon = 14;
    private const int VersionInfo = 16;

    public static PeInfo Read(byte[] pe)
    {
        // 0x40 bytes are the least that hold the field at 0x3C, which points to the PE header.
        if (pe.Length < 0x40 || pe[0] != 'M' || pe[1] != 'Z')
        {
            throw new InvalidDataException("not a Windows program (no MZ header)");
        }

        var header = I32(pe, 0x3C);
        // The 24 bytes are the 4-byte signature and the 20-byte file header after it.
        if (header < 0 || header + 24 > pe.Length || I32(pe, header) != 0x00004550)
        {
            throw new InvalidDataException("not a Windows program (no PE header)");
        }

        int sections = U16(pe, header + 6), optionalSize = U16(pe, header + 20);
        var optional = header + 24;
        // The 64-bit format has wider fields before the directory list, which therefore starts at
        // 112 instead of 96; the subsystem is at 68 in both.
        var wide = U16(pe, optional) == 0x20B;
        var subsystem = U16(pe, optional + 68);
        var directories = optional + (wide ? 112 : 96);
        // Each directory entry takes 8 bytes, and resources are the third.
        var resourceRva = I32(pe, directories + 2 * 8);

        var table = new List<(int Rva, int Size, int Raw)>();
        for (var s = 0; s < sections; s++)
        {
            var at = optional + optionalSize + s * 40;
            // A section's size in memory and in the file can differ, so the larger one decides
            // which addresses belong to it.
            table.Add((I32(pe, at + 12), Math.Max(I32(pe, at + 8), I32(pe, at + 16)), I32(pe, at + 20)));
        }

        // With a section at address 0x3000 stored at 0x1200 in the file, 0x3010 becomes 0x1210.
        int Offset(int rva)
        {
            foreach (var (start, size, raw) in table)
            {
                if (rva >= start && rva < start + size)
                {
                    return raw + rva - start;
                }
            }

            throw new InvalidDataException($"address 0x{rva:x} lies in no section");
        }

        if (resourceRva == 0)
        {
            return new PeInfo(subsystem, [], null, []);
        }

        var root = Offset(resourceRva);

        // The data of every resource of one type: type → id → language → data entry.
        List<byte[]> OfType(int type)
        {
            var found = new List<byte[]>();
            foreach (var (id, typeDir) in Entries(pe, root, root))
            {
                // The top bit marks a subdirectory and makes the int negative, so an entry of 0 or
                // more is not a directory and is passed over. The mask below removes that bit to
                // get the offset.
                if (id != type || typeDir >= 0)
                {
                    continue;
                }

                foreach (var (_, nameDir) in Entries(pe, root, root + (typeDir & 0x7FFFFFFF)))
                {
                    foreach (var (_, leaf) in Entries(pe, root, root + (nameDir & 0x7FFFFFFF)))
                    {
                        // The leaf's offset counts from the root, but the entry there starts with
                        // a memory address, followed by the size, so only the data goes through
                        // Offset.
                        var entry = root + leaf;
                        found.Add(pe.AsSpan(Offset(I32(pe, entry)), I32(pe, entry + 4)).ToArray());
                    }
                }
            }

            return found;
        }

        var sizes = new List<int>();
        foreach (var group in OfType(GroupIcon))
        {
            for (var i = 0; i < U16(group, 4); i++)
            {
                // A 6-byte header comes before entries of 14 bytes that begin with the width. One
                // byte can't hold 256, so it is stored as 0.
                var w = group[6 + i * 14];
                sizes.Add(w == 0 ? 256 : w);
            }
        }

        string? version = null;
        var strings = new List<(string, string)>();
        foreach (var block in OfType(VersionInfo))
        {
            ReadVersion(block, 0, block.Length, strings, ref version);
        }

        sizes.Sort();
        return new PeInfo(subsystem, sizes, version, strings);
    }

    private static IEnumerable<(int Id, int Offset)> Entries(byte[] pe, int root, int dir)
    {
        // Named entries and numbered ones are counted separately but stored in one run after the
        // 16-byte header.
        var count = U16(pe, dir + 12) + U16(pe, dir + 14);
        for (var i = 0; i < count; i++)
        {
            var at = dir + 16 + i * 8;
            yield return (I32(pe, at), I32(pe, at + 4));
        }
    }

    // A version block: length, value length, type, a UTF-16 key, then its value and its child blocks, each on 4-byte bounds.
    private static void ReadVersion(byte[] b, int at, int end, List<(string, string)> strings, ref string? version)
    {
        while (at + 6 < end)
        {
            int length = U16(b, at), valueLength = U16(b, at + 2), type = U16(b, at + 4);
            // A length of 0 would leave the position where it is and repeat the loop forever.
            if (length == 0)
            {
                return;
            }

            var keyEnd = at + 6;
            while (keyEnd + 1 < b.Length && (b[keyEnd] != 0 || b[keyEnd + 1] != 0))
            {
                keyEnd += 2;
            }

            var key = Encoding.Unicode.GetString(b, at + 6, keyEnd - at - 6);
            var value = Align(keyEnd + 2);
            // Text values give their length in UTF-16 characters, binary ones in bytes, so a text
            // length of 6 means 12 bytes.
            var valueBytes = type == 1 ? valueLength * 2 : valueLength;
            if (key == "VS_VERSION_INFO" && valueLength >= 16 && (uint)I32(b, value) == 0xFEEF04BD)
            {
                int ms = I32(b, value + 8), ls = I32(b, value + 12);
                version = $"{(ms >> 16) & 0xFFFF}.{ms & 0xFFFF}.{(ls >> 16) & 0xFFFF}.{ls & 0xFFFF}";
            }
            else if (type == 1 && valueLength > 0)
            {
                strings.Add((key, Encoding.Unicode.GetString(b, value, valueBytes).TrimEnd('\0')));
            }

            var children = Align(value + valueBytes);
            // An eight-character key without a value is a string table, named by language and code
            // page. Blocks with other keys are not descended into.
            if (key is "VS_VERSION_INFO" or "StringFileInfo" || (key.Length == 8 && type == 1 && valueLength == 0))
            {
                ReadVersion(b, children, at + length, strings, ref version);
            }

            at = Align(at + length);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 13 becomes 16, and 16 stays.
    /// </summary>
    private static int Align(int at) => (at + 3) & ~3;

    private static int U16(byte[] b, int at) => b[at] | (b[at + 1] << 8);

    /// <summary>
    /// Little-endian, and negative when the top bit is set, which the directory test in OfType
    /// relies on.
    /// </summary>
    private static int I32(byte[] b, int at) => b[at] | (b[at + 1] << 8) | (b[at + 2] << 16) | (b[at + 3] << 24);
}
