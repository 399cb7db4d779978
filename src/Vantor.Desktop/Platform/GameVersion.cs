using System.Reflection;
using System.Runtime.InteropServices;

namespace Vantor.Desktop.Platform;

/// <summary>The game's version, as the build set it.</summary>
public static class GameVersion
{
    /// <summary>"vantor 1.1.0".</summary>
    public static string Text => "vantor " + Number;

    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0";

    /// <summary>The system and processor, e.g. "Linux X64".</summary>
    public static string Platform =>
        (OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : RuntimeInformation.OSDescription)
        + " " + RuntimeInformation.OSArchitecture;
}
