using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantor.Desktop.Platform;

/// <summary>
/// Tells the player why the game cannot go on: one line on standard error, the line (and any
/// exception in full) in the log, and, where the player may have no terminal to read (started from
/// a menu), a dialog: a message box on Windows, zenity or kdialog on Linux where one is installed,
/// started with an argument list. Only the game itself shows dialogs (play scripts and tools read
/// standard error); VANTOR_DIALOG=0 never shows one, VANTOR_DIALOG=1 always does.
/// </summary>
public static partial class FatalError
{
    public const string Title = "Vantor";

    private static int reported;

    /// <summary>Set when the game runs for a player (not a play script): a dialog may be due.</summary>
    public static bool ForPlayer { get; set; }

    /// <summary>Reports <paramref name="message"/> (a sentence without the "vantor: " prefix) and returns <paramref name="code"/>.</summary>
    public static int Report(string message, Exception? detail = null, int code = 1)
    {
        var log = GameLog.Active;
        log?.Write("fatal: " + message + (detail is null ? "" : "\n" + detail));
        try
        {
            Console.Out.Flush();
            Console.Error.WriteLine("vantor: " + message);
            Console.Error.Flush();
        }
        catch (IOException)
        {
        }

        // One dialog a run: a failure while telling the first is not told again.
        if (ForPlayer && Interlocked.Exchange(ref reported, 1) == 0 && DialogWanted())
        {
            Show($"Vantor cannot go on:\n\n{Sentence(message)}" + (log is null ? "" : $"\n\nDetails are in {log.Path}"));
        }

        return code;
    }

    /// <summary>
    /// Ends the process on an exception no code caught: the exception goes to the log, one line to
    /// standard error (never the runtime's stack trace), exit code 1.
    /// </summary>
    public static void HandleUnhandled()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var ex = e.ExceptionObject as Exception;
            Report($"an unexpected error stopped the game ({Describe(ex)}).", ex);
            GameLog.Active?.Close();
            Environment.Exit(1);
        };
    }

    /// <summary>An exception in a few words: its type and message, and those of its innermost cause.</summary>
    public static string Describe(Exception? e)
    {
        if (e is null)
        {
            return "unknown error";
        }

        var inner = e;
        while (inner.InnerException is not null)
        {
            inner = inner.InnerException;
        }

        var first = FirstLine(inner.Message);
        return inner == e ? $"{e.GetType().Name}: {first}" : $"{e.GetType().Name}: {inner.GetType().Name}: {first}";
    }

    // The line as a sentence for the dialog: a capital first letter.
    private static string Sentence(string message) => message.Length == 0 ? message : char.ToUpperInvariant(message[0]) + message[1..];

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }

    /// <summary>Whether a dialog should show: when asked to, or when standard error reaches no one who reads it.</summary>
    internal static bool DialogWanted() => DialogWanted(Environment.GetEnvironmentVariable);

    internal static bool DialogWanted(Func<string, string?> environment)
    {
        switch (environment("VANTOR_DIALOG"))
        {
            case "0":
                return false;
            case "1":
                return true;
        }

        if (OperatingSystem.IsWindows())
        {
            return WindowsNoConsole();
        }

        return OperatingSystem.IsLinux() && !IsTerminal(2) && !string.IsNullOrEmpty(environment("DISPLAY") ?? environment("WAYLAND_DISPLAY"));
    }

    private static void Show(string text)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(IntPtr.Zero, text, Title, MbOk | MbIconError | MbSetForeground | MbTopmost);
            }
            else if (OperatingSystem.IsLinux() && LinuxDialog(text, Environment.GetEnvironmentVariable) is { } start)
            {
                using var dialog = Process.Start(start);
                dialog?.WaitForExit();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException)
        {
            GameLog.Active?.Write("no dialog could be shown: " + e.Message);
        }
    }

    /// <summary>The dialog program's start: kdialog on KDE, else zenity, else kdialog; null when neither is installed.</summary>
    internal static ProcessStartInfo? LinuxDialog(string text, Func<string, string?> environment)
    {
        var kde = (environment("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        string[] order = kde ? ["kdialog", "zenity"] : ["zenity", "kdialog"];
        foreach (var name in order)
        {
            if (OnPath(name, environment("PATH")) is not { } program)
            {
                continue;
            }

            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            string[] args = name == "zenity"
                ? ["--error", "--title=" + Title, "--no-markup", "--text=" + text]
                : ["--title", Title, "--error", text];
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            return start;
        }

        return null;
    }

    private static string? OnPath(string name, string? searchPath)
    {
        foreach (var dir in (searchPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static bool IsTerminal(int fd)
    {
        try
        {
            return isatty(fd) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // No console window and a standard error that is not a file or a pipe: started from Explorer or the Start menu.
    private static bool WindowsNoConsole()
    {
        try
        {
            if (GetConsoleWindow() != IntPtr.Zero)
            {
                return false;
            }

            var handle = GetStdHandle(StdErrorHandle);
            return handle == IntPtr.Zero || handle == -1 || GetFileType(handle) is not (FileTypeDisk or FileTypePipe);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const uint MbOk = 0x0;
    private const uint MbIconError = 0x10;
    private const uint MbSetForeground = 0x10000;
    private const uint MbTopmost = 0x40000;
    private const int StdErrorHandle = -12;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;

    [LibraryImport("libc")]
    private static partial int isatty(int fd);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr window, string text, string caption, uint type);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);
}
