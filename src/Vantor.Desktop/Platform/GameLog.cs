using System.Globalization;
using System.Text;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Platform;

/// <summary>
/// The game's log file: on Linux <c>$XDG_STATE_HOME/vantor/vantor.log</c> (else
/// <c>~/.local/state/vantor</c>), on Windows <c>%LOCALAPPDATA%\Vantor\vantor.log</c>, on macOS
/// <c>~/Library/Logs/Vantor</c>. Each line starts with the time. A file past
/// <see cref="RotateBytes"/> at start is kept as <c>vantor.log.1</c> (replacing the one before) and a
/// new one begins, so the log never holds more than two runs' worth beyond that. A log that cannot
/// be written is dropped quietly: it never stops the game.
/// </summary>
public sealed class GameLog : ILog
{
    public const string FileName = "vantor.log";
    public const long RotateBytes = 256 * 1024;

    private static GameLog? current;

    private readonly object gate = new();
    private readonly ILog? echo;
    private StreamWriter? writer;
    private bool failed;

    private GameLog(string path, ILog? echo)
    {
        Path = path;
        this.echo = echo;
    }

    /// <summary>The log's file.</summary>
    public string Path { get; }

    /// <summary>The log of this run once <see cref="Start"/> opened one (play scripts keep none).</summary>
    public static GameLog? Active => current;

    /// <summary>
    /// Opens this run's log at <paramref name="path"/> (the default place when null), rotating an
    /// old one, and writes the start line; the game's lines also go to <paramref name="echo"/>.
    /// </summary>
    public static GameLog Start(string? path = null, ILog? echo = null, IEnumerable<string>? args = null)
    {
        current?.Close();
        var log = new GameLog(path ?? DefaultPath(), echo);
        current = log;
        log.Write($"start {GameVersion.Text} on {GameVersion.Platform}, pid {Environment.ProcessId}" + (args is null ? "" : $", args [{string.Join(' ', args)}]"));
        return log;
    }

    /// <summary>Closes this run's log and keeps none further.</summary>
    public static void Stop()
    {
        current?.Close();
        current = null;
    }

    /// <summary>Where the log goes on this system.</summary>
    public static string DefaultPath()
    {
        string folder;
        if (OperatingSystem.IsWindows())
        {
            folder = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vantor");
        }
        else if (OperatingSystem.IsMacOS())
        {
            folder = System.IO.Path.Combine(Home(), "Library", "Logs", "Vantor");
        }
        else
        {
            var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            folder = System.IO.Path.Combine(string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state) ? System.IO.Path.Combine(Home(), ".local", "state") : state, "vantor");
        }

        return System.IO.Path.Combine(folder, FileName);
    }

    public void Line(string text)
    {
        echo?.Line(text);
        Write(text);
    }

    public void Detail(string text)
    {
        echo?.Detail(text);
        Write(text);
    }

    /// <summary>Writes a line to the file only.</summary>
    public void Write(string text)
    {
        lock (gate)
        {
            if (failed)
            {
                return;
            }

            try
            {
                writer ??= Open();
                var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                foreach (var line in text.Split('\n'))
                {
                    writer.Write(stamp);
                    writer.Write(' ');
                    writer.WriteLine(line.TrimEnd('\r'));
                }

                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failed = true;
                writer?.Dispose();
                writer = null;
            }
        }
    }

    /// <summary>Closes the file (a later line opens it again).</summary>
    public void Close()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var old = new FileInfo(Path);
        if (old.Exists && old.Length > RotateBytes)
        {
            File.Move(Path, Path + ".1", overwrite: true);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
