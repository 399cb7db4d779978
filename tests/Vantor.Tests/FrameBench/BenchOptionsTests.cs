/*
 * Checks that BenchOptions.Take picks the bench options out of a command line, returns the other
 * arguments in their order, and throws a CommandLineException with an exact message for bad bench
 * input.
 */
using Vantor.Desktop;
using Vantor.FrameBench;

namespace Vantor.Tests.FrameBench;

public sealed class BenchOptionsTests
{
    /// <summary>
    /// A row holds the arguments, the options expected from them and the arguments left over. A
    /// value may follow a space or an equals sign, and --frames stays with the leftovers because it
    /// lacks the bench prefix.
    /// </summary>
    public static TheoryData<string[], BenchOptions, string[]> Valid => new()
    {
        { ["--bench-frames", "600", "--bench-scene", "meshes"], new BenchOptions { Frames = 600, Scene = "meshes" }, [] },
        { ["--width", "800", "--bench-screen=pause", "--seed", "3"], new BenchOptions { Screen = "pause" }, ["--width", "800", "--seed", "3"] },
        { ["--frames", "3"], new BenchOptions(), ["--frames", "3"] },
    };

    /// <summary>
    /// In the row with --seed, the next option is not taken as the value, so the message reports a
    /// missing value.
    /// </summary>
    public static TheoryData<string[], string> Invalid => new()
    {
        { ["--bench-scene", "castle"], "--bench-scene expects one of empty, meshes, demo, plates, slide, bare, still, not 'castle'" },
        { ["--bench-screen", "credits"], "--bench-screen expects one of home, select, level, pause, win, scroll, not 'credits'" },
        { ["--bench-frames", "0"], "--bench-frames expects a whole number of at least 1, not '0'" },
        { ["--bench-frames", "--seed", "3"], "--bench-frames needs a value" },
        { ["--bench-speed", "3"], "unknown option '--bench-speed'" },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Takes_its_options_and_leaves_the_games_in_order(string[] args, BenchOptions bench, string[] others)
    {
        var (taken, rest) = BenchOptions.Take(args);
        Assert.Equal(bench, taken);
        Assert.Equal(others, rest);
    }

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Rejects_a_bad_bench_option_with_a_message(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => BenchOptions.Take(args)).Message);
}
