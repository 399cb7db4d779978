using Vantor.Desktop;
using Vantor.Desktop.Window;

namespace Vantor.FrameBench;

/// <summary>
/// The frame bench: the game's window, started as the player's program starts it, with the
/// measuring options (--bench-frames, --bench-scene, --bench-screen) beside the game's own.
/// tools/frames/bench.sh and tools/startup/bench.sh run it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BenchOptions bench;
        CommandLine options;
        try
        {
            (bench, var rest) = BenchOptions.Take(args);
            options = CommandLine.Parse(rest);
            if (options.ScriptFile is not null)
            {
                throw new CommandLineException("play scripts are run by the game itself (Vantor --script FILE)");
            }
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("vantor-bench: " + e.Message);
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(BenchOptions.HelpText);
            Console.Out.Write(CommandLine.HelpText);
            return 0;
        }

        var times = bench.Frames is { } count ? new FrameTimes(count) : null;
        var screen = bench.Screen is { } name && bench.Scene is null ? new BenchScreen(name, Console.Out) : null;
        var still = bench.Scene is SyntheticScenes.Bare or SyntheticScenes.Still;
        var hooks = new HostHooks
        {
            BuildScene = bench.Scene is { } scene ? services => SyntheticScenes.Build(scene, services) : null,
            Unpaced = times is not null,
            // The synthetic scenes measure drawing the 3-D passes: none reuses a kept picture.
            KeepWorld = bench.Scene is null,
            Loop = still ? host => StillLoop.Run(host, bench.Scene == SyntheticScenes.Bare, times) : null,
            Watch = screen is not null || times is not null ? new LoopWatch(screen, times) : null,
        };
        var code = RaylibHost.Run(options, hooks);
        if (times is { Started: true })
        {
            times.Report(Console.Out);
        }

        return code;
    }
}
