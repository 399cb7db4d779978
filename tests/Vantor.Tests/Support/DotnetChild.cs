using System.Diagnostics;

namespace Vantor.Tests.Support;

/// <summary>Start information for running a built .NET program of this tree as a child process.</summary>
public static class DotnetChild
{
    /// <summary>`dotnet exec ASSEMBLY ARGS…` with redirected output; a null value removes that variable.</summary>
    public static ProcessStartInfo StartInfo(string assembly, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Host())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The game's log goes to a folder of the test run's, and no dialog waits for a click.
        start.Environment["XDG_STATE_HOME"] = StateHome.Value;
        start.Environment["VANTOR_DIALOG"] = "0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return start;
    }

    /// <summary>The state folder the children of this test run share (their log is there).</summary>
    public static readonly Lazy<string> StateHome = new(() => Directory.CreateTempSubdirectory("vantor-state-").FullName);

    // The dotnet that runs the tests, so the child uses the same runtime.
    private static string Host()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
