using Raylib_cs;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// The native steps around opening a window, in the order they must run, and the only place they
/// are called. Each stage does nothing where its step does not apply (another system, no glibc, no
/// Mesa driver, no X connection). The order: <see cref="CheckDisplay"/>, <see cref="BeforeThreads"/>,
/// <see cref="PreloadDriver"/>, then the window is made between <see cref="WindowOpening"/> and
/// <see cref="WindowMade"/>, <see cref="WindowOpen"/> once it is; <see cref="FirstFrameDrawn"/>
/// after the first frame, <see cref="SoundOpening"/> before the sound device opens.
/// </summary>
internal static class NativeStart
{
    /// <summary>Why no window can be opened, or null when one can; <paramref name="context"/> also tries the OpenGL 3.3 context.</summary>
    public static string? CheckDisplay(bool context = false) =>
        OperatingSystem.IsWindows() ? Windows.DesktopCheck.Problem() : DisplayCheck.Problem(context);

    /// <summary>Before any other thread starts: the allocator's thresholds and the empty compose table (the environment is not safe to grow while others read it).</summary>
    public static void BeforeThreads()
    {
        MallocTuning.Apply();
        ComposeTable.Empty();
    }

    /// <summary>Starts loading the GL driver on a worker; raylib's log level is bound first, before the load takes the dynamic loader's lock.</summary>
    public static void PreloadDriver()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DriverPreload.Start();
    }

    /// <summary>Just before the window is made: raylib's log is watched for the driver's refusal; <paramref name="onRefused"/> runs before the process ends.</summary>
    public static void WindowOpening(Action? onRefused)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            WindowLog.Begin(onRefused);
        }
    }

    /// <summary>Once raylib's window call returned, made or not: raylib gets its own log back.</summary>
    public static void WindowMade()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            WindowLog.End();
        }
    }

    /// <summary>After the window is made: the compose table's variable is taken away again.</summary>
    public static void WindowOpen() => ComposeTable.Restore();

    /// <summary>The sleep of the main loop for the window whose GL context is current.</summary>
    public static DisplayWait InputWait() => DisplayWait.ForCurrentWindow();

    /// <summary>The look at the window's events before each poll (sees nothing without an X connection).</summary>
    public static WindowEventScan WindowEvents() => WindowEventScan.ForCurrentWindow();

    /// <summary>After the first frame is drawn: the allocator's steady thresholds.</summary>
    public static void FirstFrameDrawn() => MallocTuning.Settle();

    /// <summary>Before the sound device opens: the sound library's own error printing is silenced.</summary>
    public static void SoundOpening() => AlsaQuiet.Install();
}
