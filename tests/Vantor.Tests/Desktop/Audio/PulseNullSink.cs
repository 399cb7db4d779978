using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Tests.Desktop.Audio;

/// <summary>
/// A private PulseAudio daemon with one null sink, for tests that need a working sound device.
/// Start it, give a child process <see cref="ChildEnvironment"/> (or <see cref="ApplyTo"/>), and
/// <see cref="Record"/> what reaches the sink while an action runs. The test process's own
/// environment is left alone.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    /// <summary>The Debian packages that provide the daemon, parec and pactl.</summary>
    public const string AptPackages = "pulseaudio pulseaudio-utils";

    /// <summary>The null sink's monitor source: everything played to the sink.</summary>
    public const string MonitorSource = "null.monitor";

    /// <summary>Recordings are 16-bit signed mono at this rate.</summary>
    public const int RecordRate = 44100;

    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);

    private readonly string root;
    private readonly Process daemon;
    private readonly StringBuilder daemonOutput = new();

    private PulseNullSink(string root, Process daemon, string runtimeDir)
    {
        this.root = root;
        this.daemon = daemon;
        RuntimeDir = runtimeDir;
        ChildEnvironment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = runtimeDir,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtimeDir, "pulse", "native"),
            ["PULSE_SINK"] = "null",
        };
        daemon.OutputDataReceived += (_, e) => Collect(e.Data);
        daemon.ErrorDataReceived += (_, e) => Collect(e.Data);
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
    }

    /// <summary>Why the sink cannot run on this machine, or null when it can.</summary>
    public static string? MissingReason { get; } = FindMissing();

    public string RuntimeDir { get; }

    /// <summary>What a child process needs in its environment to play to this sink.</summary>
    public IReadOnlyDictionary<string, string> ChildEnvironment { get; }

    /// <summary>What the daemon printed so far, for failure messages.</summary>
    public string DaemonOutput
    {
        get
        {
            lock (daemonOutput)
            {
                return daemonOutput.ToString();
            }
        }
    }

    /// <summary>Starts the daemon and waits until it answers; throws with its output if it does not.</summary>
    public static PulseNullSink Start()
    {
        if (MissingReason is { } missing)
        {
            throw new InvalidOperationException(missing);
        }

        string root = Path.Combine(Path.GetTempPath(), "vantor-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        string home = Path.Combine(root, "home");
        string runtime = Path.Combine(root, "run");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(runtime);
        if (OperatingSystem.IsLinux())
        {
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var start = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No shared memory with clients: the daemon aborts now and then on an assertion in its
        // import of a client's shared blocks as the client goes (memblock_replace_import), and
        // every later client is refused. Through the socket alone the samples are the same.
        foreach (string argument in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
            "-L", "module-null-sink", "-L", "module-native-protocol-unix",
        })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["HOME"] = home;
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        foreach (string name in new[] { "PULSE_SERVER", "PULSE_SINK", "PULSE_SOURCE", "PULSE_COOKIE", "DBUS_SESSION_BUS_ADDRESS" })
        {
            start.Environment.Remove(name);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        var sink = new PulseNullSink(root, process, runtime);
        try
        {
            sink.WaitUntilAnswering();
        }
        catch
        {
            sink.Dispose();
            throw;
        }

        return sink;
    }

    /// <summary>Adds <see cref="ChildEnvironment"/> to a process's start information.</summary>
    public void ApplyTo(ProcessStartInfo start)
    {
        foreach (var (name, value) in ChildEnvironment)
        {
            start.Environment[name] = value;
        }
    }

    /// <summary>
    /// Records the sink's monitor while <paramref name="action"/> runs, plus <paramref name="tail"/>
    /// (default 0.3 s) after it, writes the raw s16le mono samples to <paramref name="rawFile"/> and
    /// returns them.
    /// </summary>
    public short[] Record(string rawFile, Action action, TimeSpan? tail = null)
    {
        var start = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[]
        {
            "-d", MonitorSource, "--raw", "--format=s16le", $"--rate={RecordRate}", "--channels=1", "--latency-msec=20",
        })
        {
            start.ArgumentList.Add(argument);
        }

        ApplyTo(start);
        using var recorder = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        var errors = recorder.StandardError.ReadToEndAsync();
        var buffer = new MemoryStream();
        long received = 0;
        var copy = Task.Run(() =>
        {
            var stream = recorder.StandardOutput.BaseStream;
            var chunk = new byte[4096];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                lock (buffer)
                {
                    buffer.Write(chunk, 0, n);
                }

                Interlocked.Add(ref received, n);
            }
        });

        try
        {
            // The monitor streams silence from the start, so data arriving means the recording runs.
            var deadline = DateTime.UtcNow + StartLimit;
            while (Interlocked.Read(ref received) < RecordRate / 10)
            {
                if (recorder.HasExited || DateTime.UtcNow > deadline)
                {
                    throw new InvalidOperationException($"parec delivered no samples from {MonitorSource}: {Finish(errors)}\n{DaemonOutput}");
                }

                Thread.Sleep(10);
            }

            action();
            Thread.Sleep(tail ?? TimeSpan.FromSeconds(0.3));
        }
        finally
        {
            Stop(recorder, SigInt);
            copy.Wait(TimeSpan.FromSeconds(5));
        }

        byte[] bytes;
        lock (buffer)
        {
            bytes = buffer.ToArray();
        }

        File.WriteAllBytes(rawFile, bytes);
        var samples = new short[bytes.Length / 2];
        System.Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>Kills the daemon outright (SIGKILL), as a crashed sound server.</summary>
    public void KillDaemon()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
    }

    public void Dispose()
    {
        Stop(daemon, SigTerm);
        daemon.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the PulseAudio null sink is only set up on Linux";
        }

        foreach (string tool in new[] { "pulseaudio", "parec", "pactl" })
        {
            if (!OnPath(tool))
            {
                return $"{tool} is not installed: apt-get install -y --no-install-recommends {AptPackages}";
            }
        }

        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static string Finish(Task<string> output) => output.Wait(TimeSpan.FromSeconds(1)) ? output.Result : "";

    /// <summary>Asks a process of ours to end by its id, then kills it if it lingers.</summary>
    private static void Stop(Process process, int signal)
    {
        if (process.HasExited)
        {
            return;
        }

        _ = kill(process.Id, signal);
        if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private void Collect(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (daemonOutput)
        {
            daemonOutput.AppendLine(line);
        }
    }

    private void WaitUntilAnswering()
    {
        var deadline = DateTime.UtcNow + StartLimit;
        string lastAnswer = "";
        while (DateTime.UtcNow < deadline)
        {
            if (daemon.HasExited)
            {
                throw new InvalidOperationException($"pulseaudio exited with {daemon.ExitCode}:\n{DaemonOutput}");
            }

            if (File.Exists(Path.Combine(RuntimeDir, "pulse", "native")))
            {
                var info = new ProcessStartInfo("pactl")
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                info.ArgumentList.Add("list");
                info.ArgumentList.Add("short");
                info.ArgumentList.Add("sources");
                ApplyTo(info);
                using var pactl = Process.Start(info)!;
                string output = pactl.StandardOutput.ReadToEnd() + pactl.StandardError.ReadToEnd();
                pactl.WaitForExit();
                if (pactl.ExitCode == 0 && output.Contains(MonitorSource, StringComparison.Ordinal))
                {
                    return;
                }

                lastAnswer = output;
            }

            Thread.Sleep(50);
        }

        throw new InvalidOperationException($"pulseaudio did not answer within {StartLimit.TotalSeconds} s: {lastAnswer}\n{DaemonOutput}");
    }
}
