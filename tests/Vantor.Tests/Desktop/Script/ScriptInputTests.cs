/*
 * Checks that a script gives the same output whether it comes from a file or a stream, in several
 * encodings and line ends, and then a few cases of unreadable input, level stars and the clock.
 * Bytes turns the shared Script into the bytes of a named shape; the theory writes them to a file
 * for one run and wraps them in a memory stream, opened by ScriptText, for the other. The
 * temporary folder holds that file and also serves as the folder wrongly given as a script.
 */
using System.Text;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

/// <summary>A script read from a file and the same bytes on standard input run alike.</summary>
public sealed class ScriptInputTests : IDisposable
{
    private static readonly string[] Script = ["start", "level 2", "wait 5.5", "print timer", "print screens"];

    private readonly string folder = Directory.CreateTempSubdirectory("vantor-script-input-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    public static TheoryData<string> Shapes() => new() { "utf-8 lf", "utf-8 crlf", "cr only", "utf-8 bom", "utf-16 le bom", "utf-16 be bom", "utf-16 le", "bom and cr only" };

    private static byte[] Bytes(string shape)
    {
        // The test for "cr only" matches part of the name, so "bom and cr only" gets bare carriage
        // returns too.
        var end = shape.Contains("cr only") ? "\r" : shape.Contains("crlf") ? "\r\n" : "\n";
        var text = string.Join(end, Script) + end;
        // GetBytes adds no byte order mark, so the marked shapes put it in front themselves.
        // "utf-16 le" goes without one and has to be recognised from its content.
        return shape switch
        {
            "utf-8 bom" or "bom and cr only" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)],
            "utf-16 le bom" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "utf-16 be bom" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
            "utf-16 le" => Encoding.Unicode.GetBytes(text),
            _ => Encoding.UTF8.GetBytes(text),
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_encoding_and_line_end_runs_the_same_from_a_file_and_from_standard_input(string shape)
    {
        // Level 2 allows 570 seconds. After 5.5 seconds 5 whole ones are counted, and fill is
        // 565/570 = 0.9912. The empty last entry comes from splitting after the final line end.
        var expected = new[] { "timer duration=570 elapsed=5 fill=0.9912 running=true", "screens hud", "" };
        var file = Path.Combine(folder, "script.play");
        File.WriteAllBytes(file, Bytes(shape));
        var fromFile = new StringWriter();
        Assert.Equal(0, ScriptRunner.Run(file, 1, null, fromFile, SqliteStores.Open));

        var fromInput = new StringWriter();
        Assert.Equal(0, ScriptRunner.Run(ScriptText.Open(new MemoryStream(Bytes(shape)), ScriptRunner.MaxScriptBytes), 1, null, fromInput, SqliteStores.Open));

        Assert.Equal(expected, fromFile.ToString().Split(Environment.NewLine));
        Assert.Equal(expected, fromInput.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void A_folder_given_as_the_script_says_so()
    {
        var output = new StringWriter();
        Assert.Equal(2, ScriptRunner.Run(folder, 1, null, output, SqliteStores.Open));
        Assert.Equal($"error line 0: cannot read {folder}: it is a folder, not a script file" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void Print_select_shows_the_stars_just_won_before_the_table_comes_up_and_writes_nothing()
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(["start", "level 1", "solve", "print select", "print prefs"], 1, null, output, SqliteStores.Open);

        Assert.Equal(0, code);
        var lines = output.ToString().Split(Environment.NewLine);
        Assert.Equal("select max=2 stars=3", lines[1]);
        // Level 2 is open by now but not won, and printing the table must not store a star value
        // for it.
        Assert.DoesNotContain("pref star2=1", lines);
    }

    /// <summary>
    /// Pauses before both ways of opening a level, level and load. A pause carried over would hold
    /// elapsed below 5 and show pause=true in the state.
    /// </summary>
    [Fact]
    public void A_level_opened_while_the_game_is_paused_runs_its_clock()
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(
            ["start", "level 3", "press pause", "level 4", "wait 5.5", "print timer", "press pause", "load 5 1-1-x-", "wait 5.5", "print timer", "print state"],
            3, null, output, SqliteStores.Open);

        Assert.Equal(0, code);
        Assert.Equal(
            [
                "timer duration=560 elapsed=5 fill=0.9911 running=true",
                "timer duration=555 elapsed=5 fill=0.9910 running=true",
                "state state=Ingame allow=true number=0 sizeBlock=0 checkType=5 pos1=none found=none gameover=false pause=false",
                "",
            ],
            output.ToString().Split(Environment.NewLine));
    }
}
