using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// raylib's log while the window is made. raylib 5.5 goes on after GLFW fails to make the window's
/// OpenGL context and crashes in its next call; GLFW's error reaches this log first, so there the
/// game tells why in one line (asking the driver which OpenGL it offers), lets go of what it has
/// opened, and ends with exit code 1. GLFW failing to start at all (no usable display; under Wine
/// "Failed to create helper window") ends the same way rather than in raylib's crash. Every other
/// line is written as raylib writes it. Used on Windows too, with its C library's formatter.
/// </summary>
internal static unsafe partial class WindowLog
{
    // GLFW's errors for a context or pixel format the driver will not make.
    private static readonly string[] Refusals = ["GLFW: Error: 65542 ", "GLFW: Error: 65543 ", "GLFW: Error: 65545 "];

    // GLFW's last word when it could not start at all; its reason was logged just before.
    private const string NoGlfw = "GLFW: Failed to initialize GLFW";

    private static string? lastGlfwError;

    private static Action? beforeExit;

    /// <summary>Watches raylib's log until <see cref="End"/>; <paramref name="onRefused"/> runs before the process ends.</summary>
    public static void Begin(Action? onRefused)
    {
        beforeExit = onRefused;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Gives raylib back its own log.</summary>
    public static void End()
    {
        Raylib.SetTraceLogCallback(null);
        beforeExit = null;
    }

    /// <summary>The line told for a refused context: the driver's offer when it can be had, else GLFW's words.</summary>
    private static string RefusalLine(string glfwMessage) =>
        "cannot open a window: " + (DisplayCheck.Problem(context: true) ?? $"the OpenGL 3.3 driver refused it ({glfwMessage}).");

    /// <summary>The line told when GLFW could not start: its own reason when it gave one.</summary>
    private static string NoGlfwLine(string? reason) =>
        "cannot open a window: the windowing library could not start" + (reason is null ? "" : $" ({reason.Trim()})") + "; is a display available?";

    /// <summary>Whether a line of raylib's log is GLFW refusing the context.</summary>
    private static bool IsRefusal(string line) => Refusals.Any(r => line.StartsWith(r, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var line = Format(format, args);
        if (IsRefusal(line))
        {
            Stop(RefusalLine(line));
        }

        if (line.StartsWith(NoGlfw, StringComparison.Ordinal))
        {
            Stop(NoGlfwLine(lastGlfwError));
        }

        if (line.StartsWith("GLFW: Error: ", StringComparison.Ordinal))
        {
            lastGlfwError = line;
        }

        Console.Out.WriteLine(Prefix((TraceLogLevel)level) + line);
    }

    private static void Stop(string message)
    {
        Console.Out.Flush();
        beforeExit?.Invoke();
        Environment.Exit(Platform.FatalError.Report(message));
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    private static string Format(sbyte* format, sbyte* args)
    {
        const int Size = 1024;
        var buffer = stackalloc byte[Size];
        var n = OperatingSystem.IsWindows() ? WindowsVsnprintf(buffer, Size, format, args) : vsnprintf(buffer, Size, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, Size - 1));
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "_vsnprintf", SetLastError = false)]
    private static partial int WindowsVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
