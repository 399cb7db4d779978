using System.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Audio;

/// <summary>Runs the audio probe (raylib's sound device in a child process) with a chosen environment.</summary>
public static class AudioProbeRun
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public IReadOnlyList<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public IReadOnlyList<string> LogLines => Lines.Where(l => l.StartsWith("log: ", StringComparison.Ordinal)).ToList();

        public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";
    }

    /// <summary>Runs the probe with the extra variables (null removes one) and waits for it to end.</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        var start = DotnetChild.StartInfo(typeof(Vantor.AudioProbe.Program).Assembly.Location, arguments, environment);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the audio probe did not start");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            child.WaitForExit();
        }

        return new Result(child.ExitCode, output.Result, errors.Result);
    }
}
