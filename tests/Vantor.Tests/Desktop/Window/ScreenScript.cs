using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantor.Desktop;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;
using Vantor.Headless;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A play script with writes to the store between its commands (what no command can set, such as
/// the saved elapsed time), run in the real window through standard input or replayed headless at
/// the same size and seed, where every 'screenshot FILE' records a <see cref="ScreenView"/>.
/// </summary>
internal sealed class ScreenScript
{
    public const int Seed = 11;

    private readonly List<(string? Command, Action<IPreferenceStore>? Prefs)> steps = new();

    /// <summary>The store as it is before the first start.</summary>
    public Action<IPreferenceStore>? Initial { get; init; }

    public ScreenScript Add(params string[] commands)
    {
        foreach (var c in commands)
        {
            steps.Add((c, null));
        }

        return this;
    }

    /// <summary>Writes to the store once every command before it has run.</summary>
    public ScreenScript Prefs(Action<IPreferenceStore> write)
    {
        steps.Add((null, write));
        return this;
    }

    /// <summary>The script in the window, driven line by line; returns what it printed.</summary>
    public List<string> RunInWindow(string display, string dataDir, int width, int height)
    {
        Seeded(dataDir);
        var start = DotnetChild.StartInfo(
            typeof(Program).Assembly.Location,
            ["--script", "-", "--window", "--seed", Text(Seed), "--data-dir", dataDir, "--width", Text(width), "--height", Text(height)],
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        start.RedirectStandardInput = true;
        using var p = Process.Start(start)!;
        var lines = new List<string>();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string Report()
        {
            lock (lines)
            {
                lock (errors)
                {
                    return $"stdout:\n{string.Join('\n', lines)}\nstderr:\n{errors}";
                }
            }
        }

        try
        {
            var syncs = 0;
            foreach (var (command, prefs) in steps)
            {
                if (command is not null)
                {
                    p.StandardInput.WriteLine(command);
                    syncs += command.Trim() == "print screens" ? 1 : 0;
                    continue;
                }

                // Every command so far has run once its 'print screens' answer is out.
                p.StandardInput.WriteLine("print screens");
                p.StandardInput.Flush();
                syncs++;
                var deadline = Stopwatch.StartNew();
                while (Count(lines, "screens ") < syncs)
                {
                    if (p.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(120))
                    {
                        Assert.Fail("the window script did not reach a store write\n" + Report());
                    }

                    Thread.Sleep(20);
                }

                using var store = new SqlitePreferenceStore(DataFolder.Prepare(dataDir), new RecordingLog());
                prefs!(store);
            }

            p.StandardInput.Close();
            if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
            {
                p.Kill(true);
                Assert.Fail("the window script did not end within 180 s\n" + Report());
            }

            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n" + Report());
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(true);
            }
        }

        lock (lines)
        {
            return lines.ToList();
        }
    }

    /// <summary>The same steps headless at this size: what each shot saw, and what was printed.</summary>
    public (Dictionary<string, ScreenView> Views, List<string> Printed) Replay(string dataDir, int width, int height)
    {
        Seeded(dataDir);
        var views = new Dictionary<string, ScreenView>();
        HeadlessGame? current = null;
        var output = new StringWriter();
        var reader = new StepReader(steps, () => current?.Store ?? throw new InvalidOperationException("a store write before 'start'"));
        var code = ScriptRunner.Run(reader, Seed, dataDir, output, (seed, dir) =>
        {
            var game = new HeadlessGame(SqliteStores.Open, seed, dir, new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, width, height);
            game.Screenshot = path =>
            {
                views[path] = ScreenView.Of(game.Scene, width, height);
                return null;
            };
            current = game;
            return game;
        });
        Assert.True(code == 0, output.ToString());
        return (views, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList());
    }

    private void Seeded(string dataDir)
    {
        if (Initial is not null)
        {
            using var store = new SqlitePreferenceStore(DataFolder.Prepare(dataDir), new RecordingLog());
            Initial(store);
        }
    }

    private static int Count(List<string> lines, string prefix)
    {
        lock (lines)
        {
            return lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The steps as standard input for the runner. A store write becomes a 'print screens' line,
    /// as in the window run, and is made when the runner asks for the line after it.
    /// </summary>
    private sealed class StepReader : TextReader
    {
        private readonly Queue<(string? Command, Action<IPreferenceStore>? Prefs)> queue;
        private readonly Func<IPreferenceStore> store;
        private Action<IPreferenceStore>? pending;
        private string? line;
        private int at;

        public StepReader(IEnumerable<(string? Command, Action<IPreferenceStore>? Prefs)> steps, Func<IPreferenceStore> store)
        {
            queue = new Queue<(string?, Action<IPreferenceStore>?)>(steps);
            this.store = store;
        }

        public override int Read()
        {
            while (line is null)
            {
                if (pending is not null)
                {
                    pending(store());
                    pending = null;
                }

                if (queue.Count == 0)
                {
                    return -1;
                }

                var (command, prefs) = queue.Dequeue();
                pending = prefs;
                line = (prefs is null ? command : "print screens") + "\n";
                at = 0;
            }

            var ch = line[at++];
            if (at == line.Length)
            {
                line = null;
            }

            return ch;
        }

        public override int Peek() => throw new NotSupportedException();
    }
}
