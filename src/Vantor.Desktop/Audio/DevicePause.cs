using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Desktop.Audio;

/// <summary>
/// Stops and starts raylib's playback device without closing it. raylib offers only opening and
/// closing the device; closing may wait more than a second on the sound server, and reopening
/// costs a connection. Its mixer's own stop and start (library-local functions) are found by name
/// in the loaded library's symbol table, and the device in raylib's audio state is recognised by
/// its fields. Where any of this is missing (another build of the library, no symbol table), the
/// device simply stays running.
/// </summary>
internal static unsafe partial class DevicePause
{
    private const int SymbolTable = 2;
    private const int PlaybackDevice = 1;
    private const int DeviceStarted = 2;

    private static bool looked;
    private static nint device;
    private static delegate* unmanaged<nint, int> stop;
    private static delegate* unmanaged<nint, int> start;

    /// <summary>Whether the device can be stopped and started; looked up once, with the device running.</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                try
                {
                    Find();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                    or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException or OverflowException)
                {
                    device = 0;
                }
            }

            return device != 0;
        }
    }

    /// <summary>Stops the running device: its thread sleeps until <see cref="Start"/>.</summary>
    public static bool Stop() => Available && stop(device) == 0;

    public static bool Start() => Available && start(device) == 0;

    private static void Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitAudioDevice", out var known))
        {
            return;
        }

        DlInfo info;
        if (dladdr(known, &info) == 0 || info.FileName == 0)
        {
            return;
        }

        var symbols = Symbols(Marshal.PtrToStringUTF8(info.FileName)!, ["InitAudioDevice", "AUDIO", "ma_device_start", "ma_device_stop"]);
        if (symbols.Count != 4 || info.Base + (nint)symbols["InitAudioDevice"].Value != known)
        {
            return;
        }

        // The device sits inside raylib's audio state, after the context it points back to.
        var (audioValue, audioSize) = symbols["AUDIO"];
        var audio = info.Base + (nint)audioValue;
        for (nint offset = 0; offset + 24 <= (nint)audioSize; offset += 8)
        {
            var candidate = audio + offset;
            if (*(nint*)candidate == audio && *(int*)(candidate + 8) == PlaybackDevice
                && *(uint*)(candidate + 12) is >= 8000 and <= 384000 && *(int*)(candidate + 16) == DeviceStarted)
            {
                stop = (delegate* unmanaged<nint, int>)(info.Base + (nint)symbols["ma_device_stop"].Value);
                start = (delegate* unmanaged<nint, int>)(info.Base + (nint)symbols["ma_device_start"].Value);
                device = candidate;
                return;
            }
        }
    }

    // The named entries of an ELF64 file's symbol table: value and size.
    private static Dictionary<string, (ulong Value, ulong Size)> Symbols(string path, string[] names)
    {
        var found = new Dictionary<string, (ulong, ulong)>();
        using var file = File.OpenRead(path);
        var header = Read(file, 0, 64);
        if (!header.AsSpan(0, 4).SequenceEqual("\u007FELF"u8) || header[4] != 2 || header[5] != 1)
        {
            return found;
        }

        var sectionsAt = BitConverter.ToInt64(header, 0x28);
        var sectionSize = BitConverter.ToUInt16(header, 0x3A);
        var sectionCount = BitConverter.ToUInt16(header, 0x3C);
        var sections = Read(file, sectionsAt, sectionSize * sectionCount);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * sectionSize, sectionSize);
            if (BitConverter.ToInt32(section[4..]) != SymbolTable)
            {
                continue;
            }

            var table = Read(file, BitConverter.ToInt64(section[24..]), checked((int)BitConverter.ToInt64(section[32..])));
            var strings = sections.AsSpan(BitConverter.ToInt32(section[40..]) * sectionSize, sectionSize);
            var text = Read(file, BitConverter.ToInt64(strings[24..]), checked((int)BitConverter.ToInt64(strings[32..])));
            var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n + "\0"));
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var nameAt = BitConverter.ToInt32(table, at);
                foreach (var (name, bytes) in wanted)
                {
                    if (nameAt >= 0 && nameAt + bytes.Length <= text.Length && text.AsSpan(nameAt, bytes.Length).SequenceEqual(bytes))
                    {
                        found[name] = (BitConverter.ToUInt64(table, at + 8), BitConverter.ToUInt64(table, at + 16));
                    }
                }
            }
        }

        return found;
    }

    private static byte[] Read(FileStream file, long offset, int count)
    {
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, DlInfo* info);
}
