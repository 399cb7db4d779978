using Vantor.Headless;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

/// <summary>
/// Play scripts that use every command and every print, each with the output it printed when it
/// was recorded (Recorded/NAME.play and NAME.out, seed 5, a fresh data folder). Tools outside the
/// game read these lines: a line that differs is a changed line, not a new one. Record anew only
/// for output added on purpose:
/// <c>dotnet run --project src/Vantor.Desktop -- --script NAME.play --seed 5 --data-dir $(mktemp -d) &gt; NAME.out</c>.
/// </summary>
public sealed class RecordedScriptTests
{
    private const int Seed = 5;

    private static string Folder => Path.Combine(RepoFiles.Root(), "tests", "Vantor.Tests", "Desktop", "Script", "Recorded");

    public static TheoryData<string> Scripts()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.play").Order(StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_recorded_script_prints_what_it_printed_when_recorded(string name)
    {
        var data = Directory.CreateTempSubdirectory("vantor-recorded-").FullName;
        try
        {
            var output = new StringWriter();
            var code = ScriptRunner.Run(Path.Combine(Folder, name + ".play"), Seed, Path.Combine(data, "data"), output, SqliteStores.Open);
            var printed = Lines(output.ToString());
            var recorded = Lines(File.ReadAllText(Path.Combine(Folder, name + ".out")));
            var first = Enumerable.Range(0, Math.Max(printed.Length, recorded.Length))
                .FirstOrDefault(i => i >= printed.Length || i >= recorded.Length || printed[i] != recorded[i], -1);
            Assert.True(
                first < 0,
                first < 0 ? "" : $"{name}: line {first + 1} was\n  {At(recorded, first)}\nand is now\n  {At(printed, first)}");
            Assert.Equal(0, code);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    private static string At(string[] lines, int i) => i < lines.Length ? lines[i] : "(no line)";
}
