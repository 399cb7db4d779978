using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;

namespace Vantor.FrameBench;

/// <summary>
/// The hidden --bench-screen option: brings one screen of the real game up in the window, as a
/// player's presses would (through the same handlers), then measures it.
/// <list type="bullet">
/// <item>"home", "select", "level" (level 1, nothing moving), "pause" and "win" (level 1 with one
/// pair left, matched by two taps): left alone for <see cref="RestSeconds"/>, then the process's CPU
/// time over the next <see cref="MeasureSeconds"/> is printed as a share of one core, and the program quits.</item>
/// <item>"scroll": the level table dragged up and down without end; with --bench-frames N the
/// times of N frames drawn while it moves are printed.</item>
/// </list>
/// Every run also prints the resident memory <see cref="MemoryAtSeconds"/> after the process started.
/// </summary>
public sealed class BenchScreen
{
    public const double RestSeconds = 5;
    public const double MeasureSeconds = 10;
    public const double MemoryAtSeconds = 5;

    public static readonly string[] Names = ["home", "select", "level", "pause", "win", "scroll"];

    // Level 1 with one pair left, side by side at (8, 4) and (8, 5).
    private static readonly (int R, int C)[] Pair = [(8, 4), (8, 5)];

    private readonly string name;
    private readonly IEnumerator<double> steps;
    private readonly TextWriter output;
    private readonly DateTime processStart;
    private double resumeAt;
    private double readyAt = double.NaN;
    private TimeSpan cpuAtStart;
    private bool memoryPrinted;
    private bool measuring;
    private int drawn;
    private int ticks;

    public BenchScreen(string name, TextWriter output)
    {
        this.name = name;
        this.output = output;
        steps = Steps().GetEnumerator();
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime;
    }

    /// <summary>The screen is up: frames from now on are the ones measured.</summary>
    public bool Ready => !double.IsNaN(readyAt);

    /// <summary>The measurement is printed: the program may quit.</summary>
    public bool Done { get; private set; }

    /// <summary>Called before each tick, at real time <paramref name="now"/> (seconds since the window opened).</summary>
    public void Step(Scene scene, double now)
    {
        Scene = scene;
        ticks++;
        PrintMemory();
        if (Ready && name != "scroll")
        {
            Measure(now);
            return;
        }

        if (now < resumeAt)
        {
            return;
        }

        if (steps.MoveNext())
        {
            resumeAt = now + steps.Current;
        }
        else if (!Ready)
        {
            readyAt = now;
        }
    }

    private Scene Scene { get; set; } = null!;

    /// <summary>Called by the host after each frame it draws.</summary>
    public void FrameDrawn() => drawn++;

    // Each step waits the real seconds it yields before the next; the last one leaves the screen up.
    private IEnumerable<double> Steps()
    {
        // The scene's first frames build the board and the screens.
        yield return 0.2;
        var main = MainCanvas.Main;
        switch (name)
        {
            case "home":
                yield break;
            case "select":
            case "scroll":
                main.startGameScript.StartPlayGame();
                yield return 1.5;
                if (name == "scroll")
                {
                    readyAt = 0;
                    foreach (var wait in Scroll())
                    {
                        yield return wait;
                    }
                }

                yield break;
            case "level":
                LevelStart.Restart(1);
                yield break;
            case "pause":
                LevelStart.Restart(1);
                yield return 1;
                main.inGameScript.Pause();
                yield break;
            case "win":
                var tokens = Enumerable.Repeat("x", 16 * 9).ToArray();
                foreach (var (r, c) in Pair)
                {
                    tokens[((r - 1) * 9) + (c - 1)] = "3";
                }

                Settings.SetSave(string.Concat(tokens.Select(t => t + "-")));
                LevelStart.Restart(1, true);
                yield return 0.5;
                foreach (var (r, c) in Pair)
                {
                    TapTile(r, c);
                    yield return 0.3;
                }

                yield break;
            default:
                throw new ArgumentException($"no bench screen '{name}'");
        }
    }

    // Drags on the table's middle, 600 canvas units down and back in 60 frames each way, again and again.
    private IEnumerable<double> Scroll()
    {
        var table = Scene.Find("Table")!.GetComponent<RectTransform>()!;
        var from = table.WorldRect().Center;
        while (true)
        {
            Scene.Input.PointerDown(from);
            for (var k = 1; k <= 120; k++)
            {
                var t = k <= 60 ? k / 60f : (120 - k) / 60f;
                Scene.Input.PointerMove(from + new Vector2(0, 300 * t));
                yield return 0;
            }

            Scene.Input.PointerUp(from);
            yield return 0;
            from = table.WorldRect().Center;
        }
    }

    private void TapTile(int r, int c)
    {
        var tile = MainObjControl.Instant.typeAction.listTile[r, c];
        var box = tile.GetComponent<BoxCollider>()!;
        var top = Vector3.Transform(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0), tile.Transform.WorldMatrix);
        Scene.Input.Tap(Scene.MainCamera!.WorldToViewportPoint(top) * Scene.Canvas!.LogicalSize);
    }

    private void Measure(double now)
    {
        if (!measuring && now >= readyAt + RestSeconds)
        {
            measuring = true;
            readyAt = now;
            cpuAtStart = Cpu();
            drawn = 0;
            ticks = 0;
            return;
        }

        if (measuring && now >= readyAt + MeasureSeconds)
        {
            var used = (Cpu() - cpuAtStart).TotalSeconds;
            var seconds = now - readyAt;
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "idle {0}: cpu {1:F2} % of a core over {2:F1} s, {3} ticks, {4} frames drawn, from {5:F0} s after the screen was up (screens {6})",
                name,
                100 * used / seconds,
                seconds,
                ticks,
                drawn,
                RestSeconds,
                string.Join(",", Scene.Canvas!.GameObject.GetComponent<ScreenMap>()!.Shown())));
            Done = true;
        }
    }

    private void PrintMemory()
    {
        if (memoryPrinted || (DateTime.Now - processStart).TotalSeconds < MemoryAtSeconds)
        {
            return;
        }

        memoryPrinted = true;
        using var self = Process.GetCurrentProcess();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "resident memory {0:F1} MB {1:F0} s after start", self.WorkingSet64 / (1024.0 * 1024.0), MemoryAtSeconds));
    }

    private static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
