using System.Globalization;
using Vantor.Engine;

namespace Vantor.Tests.Support;

/// <summary>Files of the repository the tests read: the root, and the UI picture regions.</summary>
public static class RepoFiles
{
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantor.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Vantor.slnx not found above the test folder.");
    }

    /// <summary>assets/ui/regions.txt by name: the file, the pixel rectangle and the source (an icon, or a face's colour).</summary>
    public static Dictionary<string, (string File, int X, int Y, int W, int H, string Source)> UiRegions() => File
        .ReadAllLines(Path.Combine(Root(), "assets", "ui", "regions.txt"))
        .Where(l => l.Length > 0)
        .Select(l => l.Split('\t'))
        .ToDictionary(p => p[0], p => (p[1], Int(p[2]), Int(p[3]), Int(p[4]), Int(p[5]), p[6]));

    /// <summary>The colour a theme's tile face is drawn from (its middle; the bevel and rim are lighter and darker).</summary>
    public static Color FaceColour(int theme)
    {
        var hex = UiRegions()["face/" + theme.ToString(CultureInfo.InvariantCulture)].Source.TrimStart('#');
        var v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
