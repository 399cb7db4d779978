using Vantor.Desktop.Script;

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
            return options.Window ? RaylibHost.RunScript(options)
                : ScriptRunner.Run(options.ScriptFile, options.Seed, options.DataDir, Console.Out);
        }

        return RaylibHost.Run(options);
    }
}
