using System.Diagnostics;
using System.Text;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The real program (Vantor.dll next to the tests) as a child process.</summary>
public sealed class VantorProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private VantorProcess(IReadOnlyDictionary<string, string?> environment, IReadOnlyList<string> arguments, string? assembly = null, bool howToPlay = false)
    {
        if (!howToPlay)
        {
            SkipHowToPlay(arguments);
        }

        var start = DotnetChild.StartInfo(assembly ?? typeof(Vantor.Desktop.Program).Assembly.Location, arguments, environment);

        process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>Starts the program with the extra environment (a null value removes a variable).</summary>
    public static VantorProcess Start(IReadOnlyDictionary<string, string?> environment, params string[] arguments) => new(environment, arguments);

    /// <summary>Starts the program as a player's first start would: how to play shows on a fresh data folder.</summary>
    public static VantorProcess StartFirstTime(IReadOnlyDictionary<string, string?> environment, params string[] arguments) => new(environment, arguments, howToPlay: true);

    // A fresh (missing or empty) data folder of a game played in the window starts past how to
    // play, which would cover the screen the test means to click; a folder in use is left as the test made it.
    private static void SkipHowToPlay(IReadOnlyList<string> arguments)
    {
        // Only a plain new folder where there is room: a test of a bad folder or a full disk keeps its fault.
        var at = arguments.ToList().IndexOf("--data-dir");
        if (at < 0 || at + 1 >= arguments.Count || arguments.Contains("--script"))
        {
            return;
        }

        var dir = Path.GetFullPath(arguments[at + 1]);
        var parent = Path.GetDirectoryName(dir);
        if ((Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any()) || File.Exists(dir) || parent is null || !Directory.Exists(parent) || new DriveInfo(parent).AvailableFreeSpace < (64L << 20))
        {
            return;
        }

        var folder = Vantor.Desktop.Storage.DataFolder.Prepare(dir);
        using var store = new Vantor.Desktop.Storage.SqlitePreferenceStore(folder, new Vantor.Engine.Services.RecordingLog());
        store.SetInt(Vantor.Game.Shell.Settings.HowToPlayKey, 1);
    }

    /// <summary>Runs the program to its end (killed after the limit) and returns it, exited.</summary>
    public static VantorProcess Run(IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        var p = Start(environment, arguments);
        p.WaitForExit(TimeSpan.FromSeconds(90));
        return p;
    }

    /// <summary>Runs the frame bench (the game's window with the measuring options) to its end, like <see cref="Run"/>.</summary>
    public static VantorProcess RunBench(IReadOnlyDictionary<string, string?> environment, params string[] arguments) =>
        RunAssembly(typeof(Vantor.FrameBench.Program).Assembly.Location, environment, arguments);

    /// <summary>Starts the frame bench with the extra environment, like <see cref="Start"/>.</summary>
    public static VantorProcess StartBench(IReadOnlyDictionary<string, string?> environment, params string[] arguments) =>
        new(environment, arguments, typeof(Vantor.FrameBench.Program).Assembly.Location);

    /// <summary>Runs a copy of the program (another Vantor.dll) to its end, like <see cref="Run"/>.</summary>
    public static VantorProcess RunAssembly(string assembly, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        var p = new VantorProcess(environment, arguments, assembly);
        p.WaitForExit(TimeSpan.FromSeconds(90));
        return p;
    }

    /// <summary>Waits for the end; kills the program when it has not ended in time. True when it ended by itself.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (process.WaitForExit(limit))
        {
            process.WaitForExit();
            return true;
        }

        process.Kill(true);
        process.WaitForExit();
        return false;
    }

    public override string ToString() => $"exit {(process.HasExited ? process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "(running)")}\nstdout:\n{Output}\nstderr:\n{Errors}";

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private static void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
        }
    }
}
