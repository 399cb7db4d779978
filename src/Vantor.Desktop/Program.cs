using Vantor.Desktop.Storage;
using Vantor.Desktop.Window;
using Vantor.Headless.Script;

namespace Vantor.Desktop;

/// <summary>The program: reads the command line, then runs a play script or opens the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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

        if (options.ScriptFile is not null)
        {
            return options.Window ? ScriptWindow.Run(options) : RunHeadless(options);
        }

        return RaylibHost.Run(options);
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
