/*
 * Turns a tab-separated text list into Animal records whose position fixes their atlas index. Load
 * is all or nothing: the first malformed or repeated line, or a list with no animals, ends it with
 * a ToolException.
 */
namespace Vantor.AtlasTool;

internal sealed record Animal(int Index, string Name, string Set1File, string Set2Icon);

internal static class AnimalList
{
    /// <summary>
    /// Reads animals.tsv: one animal a line, "name TAB twemoji file TAB noto icon";
    /// blank lines and lines starting with # are skipped. The order gives the atlas index.
    /// </summary>
    public static List<Animal> Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new ToolException($"animal list not found: {path}");
        }
        var list = new List<Animal>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            lineNo++;
            // Trims only the end, so an indented # line counts as data, while a stray tab after
            // the third field is gone before the split.
            var line = raw.TrimEnd();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts.Any(p => p.Trim().Length == 0))
            {
                throw new ToolException($"{path}:{lineNo}: expected 3 tab-separated fields, got '{line}'");
            }
            // The count before the add is the next free index, so skipped lines leave no gaps.
            var animal = new Animal(list.Count, parts[0].Trim(), parts[1].Trim(), parts[2].Trim());
            if (!names.Add(animal.Name))
            {
                throw new ToolException($"{path}:{lineNo}: animal '{animal.Name}' is listed twice");
            }
            list.Add(animal);
        }
        if (list.Count == 0)
        {
            throw new ToolException($"{path}: no animals listed");
        }
        return list;
    }
}
