using Vantor.Desktop.Platform;
using Vantor.Desktop.Storage;
using Vantor.Desktop.Window;
using Vantor.Headless.Script;

namespace Vantor.Desktop;

/// <summary>The program: reads the command line, then runs a play script or opens the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ConsoleAttach.ToParent();
        FatalError.HandleUnhandled();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("vantor: " + e.Message);
            Console.Error.WriteLine("Try 'vantor --help' for the list of options.");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(CommandLine.HelpText);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine(GameVersion.Text);
            return 0;
        }

        if (options.ScriptFile is not null)
        {
            return options.Window ? ScriptWindow.Run(options) : RunHeadless(options);
        }

        // The game itself keeps a log, and tells a player who started it from a menu why it cannot start.
        GameLog.Start(echo: new Engine.Services.ConsoleLog(), args: args);
        FatalError.ForPlayer = true;
        try
        {
            return RaylibHost.Run(options);
        }
        finally
        {
            GameLog.Active?.Write("end");
            GameLog.Stop();
        }
    }

    // The store's failures end a headless script as they end the window: one line, exit code 1.
    private static int RunHeadless(CommandLine options)
    {
        try
        {
            return ScriptRunner.Run(options.ScriptFile!, options.Seed, options.DataDir, Console.Out, SqliteStores.Open);
        }
        catch (StorageUnavailableException e)
        {
            Console.Error.WriteLine("vantor: " + e.Message);
            return e.ExitCode;
        }
    }
}
