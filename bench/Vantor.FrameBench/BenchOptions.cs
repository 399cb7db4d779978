using System.Globalization;
using Vantor.Desktop;

namespace Vantor.FrameBench;

/// <summary>
/// The bench's own options, taken out of the command line before the rest goes to the game's
/// parser (<see cref="CommandLine"/>): every game option works here too.
/// </summary>
public sealed record BenchOptions
{
    public const string HelpText =
        """
        Measuring options (with the game's, below):
          --bench-frames N     draw N frames as fast as possible (no vsync, no pacing) and print their times
          --bench-scene NAME   open a synthetic scene instead of the game: empty, meshes, demo, plates, slide, bare, still
          --bench-screen NAME  bring up one screen of the game and measure it: home, select, level, pause, win, scroll

        """;

    /// <summary>Draw this many frames as fast as possible and print frame times.</summary>
    public int? Frames { get; init; }

    /// <summary>Open a synthetic scene (see <see cref="SyntheticScenes"/>) instead of the game.</summary>
    public string? Scene { get; init; }

    /// <summary>Bring up one screen of the game and measure it (see <see cref="BenchScreen"/>).</summary>
    public string? Screen { get; init; }

    /// <summary>Splits the arguments: the bench's options, and the rest for the game's parser.</summary>
    public static (BenchOptions Bench, List<string> Others) Take(IReadOnlyList<string> args)
    {
        var bench = new BenchOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 0 ? arg[..eq] : arg;
            if (!name.StartsWith("--bench-", StringComparison.Ordinal))
            {
                rest.Add(arg);
                continue;
            }

            string Value()
            {
                if (eq > 0)
                {
                    return arg[(eq + 1)..];
                }

                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{name} needs a value");
                }

                return args[++i];
            }

            bench = name switch
            {
                "--bench-frames" => bench with { Frames = Count(name, Value()) },
                "--bench-scene" => bench with { Scene = OneOf(name, Value(), SyntheticScenes.Names) },
                "--bench-screen" => bench with { Screen = OneOf(name, Value(), BenchScreen.Names) },
                _ => throw new CommandLineException($"unknown option '{name}'"),
            };
        }

        return (bench, rest);
    }

    private static int Count(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new CommandLineException($"{name} expects a whole number of at least 1, not '{text}'");

    private static string OneOf(string name, string text, IReadOnlyList<string> names) =>
        names.Contains(text) ? text : throw new CommandLineException($"{name} expects one of {string.Join(", ", names)}, not '{text}'");
}
