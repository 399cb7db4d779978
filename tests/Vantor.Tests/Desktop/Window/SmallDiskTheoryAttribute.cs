using System.Diagnostics;

namespace Vantor.Tests.Desktop.Window;

/// <summary>A window test on a small file system mounted for it: skipped unless a display can be had and the tests run as root on Linux.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (XvfbDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
        else if (!CanMount.Value)
        {
            Skip = "mounting a small file system needs root on Linux (with the right to mount)";
        }
    }

    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/bin/mount"))
        {
            return false;
        }

        var trial = Directory.CreateTempSubdirectory("vantor-mount-").FullName;
        try
        {
            Mount(trial);
            Unmount(trial);
            return true;
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(trial);
        }
    });

    /// <summary>Mounts a 256 KB memory file system on the folder.</summary>
    public static void Mount(string folder) => Run("/bin/mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder);

    public static void Unmount(string folder) => Run("/bin/umount", folder);

    /// <summary>Fills the mounted file system to its last block with a file in the folder.</summary>
    public static void Fill(string folder)
    {
        using var fill = File.Create(Path.Combine(folder, "fill"));
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(block);
                fill.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes the mounted file system read-only.</summary>
    public static void MakeReadOnly(string folder) => Run("/bin/mount", "-o", "remount,ro", folder);

    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', arguments)}: {errors}");
    }
}
