/*
 * Supplies SVG text by key from two package layouts behind one interface. TwemojiSource maps a key
 * straight to a file and reads it on demand, while IconifySource parses its JSON once in the
 * constructor and answers later calls from dictionaries. There, Has and LoadSvg both go through
 * Resolve, which follows aliases to an icon, and LoadSvg wraps that icon's body in an svg element.
 * Failures a user can act on, such as a missing file or icon, are raised as ToolException.
 */
using System.Text.Json;

namespace Vantor.AtlasTool;

/// <summary>Reads SVG text for one emoji from an installed npm package.</summary>
internal interface IEmojiSource
{
    string Name { get; }
    bool Has(string key);
    string LoadSvg(string key);
}

/// <summary>@twemoji/svg: one file per emoji, named by code points (e.g. 1f436.svg).</summary>
internal sealed class TwemojiSource(string packageDir) : IEmojiSource
{
    public string Name => "twemoji";

    public bool Has(string key) => File.Exists(PathOf(key));

    public string LoadSvg(string key)
    {
        var path = PathOf(key);
        if (!File.Exists(path))
        {
            throw new ToolException($"twemoji file not found: {path}");
        }
        return File.ReadAllText(path);
    }

    /// <summary>
    /// The key is the whole file name with its extension, such as 1f436.svg; nothing is appended.
    /// </summary>
    private string PathOf(string key) => Path.Combine(packageDir, key);
}

/// <summary>An Iconify JSON icon set (e.g. @iconify-json/noto): icon bodies plus a shared view box.</summary>
internal sealed class IconifySource : IEmojiSource
{
    private readonly Dictionary<string, IconifyIcon> _icons = new(StringComparer.Ordinal);
    /// <summary>
    /// Alias to parent name, kept unresolved because a parent may itself be an alias.
    /// </summary>
    private readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _nameToChars = new(StringComparer.Ordinal);

    public string Name { get; }

    public IconifySource(string packageDir)
    {
        var iconsPath = Path.Combine(packageDir, "icons.json");
        if (!File.Exists(iconsPath))
        {
            throw new ToolException($"icon set not found: {iconsPath} (run npm ci in tools/atlas)");
        }
        // Needed only while the constructor runs: the strings and numbers kept are copied out
        // before the document is disposed.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(iconsPath));
        var root = doc.RootElement;
        Name = root.GetProperty("prefix").GetString() ?? "iconify";
        // Set-wide defaults for icons that state no value of their own; 16 and 0 apply when the
        // set is silent too.
        double defWidth = Number(root, "width", 16);
        double defHeight = Number(root, "height", 16);
        double defLeft = Number(root, "left", 0);
        double defTop = Number(root, "top", 0);
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
        {
            var v = icon.Value;
            _icons[icon.Name] = new IconifyIcon(
                v.GetProperty("body").GetString() ?? "",
                Number(v, "left", defLeft), Number(v, "top", defTop),
                Number(v, "width", defWidth), Number(v, "height", defHeight),
                HasTransform(v));
        }
        if (root.TryGetProperty("aliases", out var aliases))
        {
            foreach (var alias in aliases.EnumerateObject())
            {
                // Aliases that flip or rotate their parent are not supported; they resolve to nothing.
                if (!HasTransform(alias.Value) && alias.Value.TryGetProperty("parent", out var parent))
                {
                    _aliases[alias.Name] = parent.GetString() ?? "";
                }
            }
        }
        var charsPath = Path.Combine(packageDir, "chars.json");
        if (File.Exists(charsPath))
        {
            using var chars = JsonDocument.Parse(File.ReadAllBytes(charsPath));
            foreach (var c in chars.RootElement.EnumerateObject())
            {
                var name = c.Value.GetString();
                if (name != null)
                {
                    // Several code point sequences can name the same icon; the first one listed
                    // wins.
                    _nameToChars.TryAdd(name, c.Name);
                }
            }
        }
    }

    /// <summary>
    /// True also for an icon marked as transformed, which LoadSvg then rejects.
    /// </summary>
    public bool Has(string key) => Resolve(key) != null;

    /// <summary>Code points of an icon (e.g. "1f436"), from chars.json, if listed.</summary>
    public string? CodePointsOf(string key) => _nameToChars.GetValueOrDefault(key);

    public string LoadSvg(string key)
    {
        var icon = Resolve(key) ?? throw new ToolException($"icon '{key}' not found in icon set {Name}");
        // Drawing the body as it stands would give a wrongly oriented picture, so this stops
        // instead.
        if (icon.Transformed)
        {
            throw new ToolException($"icon '{key}' in {Name} uses a flip or rotation, which this tool does not apply");
        }
        // Typed as FormattableString so the numbers are formatted only below, with the invariant
        // culture; a culture with decimal commas would turn 0.5 into 0,5 and break the viewBox.
        FormattableString svg =
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"{icon.Left} {icon.Top} {icon.Width} {icon.Height}\" width=\"{icon.Width}\" height=\"{icon.Height}\">{icon.Body}</svg>";
        return FormattableString.Invariant(svg);
    }

    /// <summary>
    /// Looks for an icon first and an alias second, so an icon wins over an alias of the same name.
    /// Eight lookups allow up to seven alias steps, and the limit also ends a cycle such as a to b
    /// to a, which yields null.
    /// </summary>
    private IconifyIcon? Resolve(string key)
    {
        for (int depth = 0; depth < 8; depth++)
        {
            if (_icons.TryGetValue(key, out var icon))
            {
                return icon;
            }
            if (!_aliases.TryGetValue(key, out var parent))
            {
                return null;
            }
            key = parent;
        }
        return null;
    }

    /// <summary>
    /// A property of another kind, such as the string "24", gives the fallback just as a missing
    /// one does.
    /// </summary>
    private static double Number(JsonElement e, string name, double fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;

    /// <summary>
    /// Presence alone counts, so even hFlip set to false marks the element as transformed.
    /// </summary>
    private static bool HasTransform(JsonElement e) =>
        e.TryGetProperty("hFlip", out _) || e.TryGetProperty("vFlip", out _) || e.TryGetProperty("rotate", out _);

    private sealed record IconifyIcon(string Body, double Left, double Top, double Width, double Height, bool Transformed);
}

internal sealed class ToolException(string message) : Exception(message);
