/*
 * Builds, compares and previews picture atlases from the command line: the first argument picks a
 * command, and the local function behind it returns the process exit code. Build lays the pictures
 * out in a grid of Columns by Cell pixels, number i in column i % Columns and row i / Columns, and
 * Compare and Similar count on that same layout to name a cell. Similar also needs the names.txt
 * that Build writes beside the two PNGs. Pixel buffers are straight-alpha RGBA, four bytes a
 * pixel, top row first. The checks return 1 when they find something, a ToolException that reaches
 * the top gives 2, and wrong usage gives 64.
 */
using System.Text;
using SkiaSharp;
using Vantor.AtlasTool;

// Build, Compare, Similar and Tiles all measure in this cell size, so after a change here an atlas
// written earlier is cut at the wrong places until it is rebuilt.
const int Cell = 128;
const int Columns = 10;
const int Fit = 112;

try
{
    // No argument at all gives null, which lands in Usage just like an unknown command or a wrong
    // argument count. Numbers are parsed while the arm is evaluated, inside the try, so a bad one
    // is reported before the command opens any file.
    return args.FirstOrDefault() switch
    {
        "build" when args.Length == 4 => Build(args[1], args[2], args[3]),
        "compare" when args.Length == 3 => Compare(args[1], args[2]),
        "ui" when args.Length == 5 => BuildUi(args[1], args[2], args[3], args[4]),
        "compare-ui" when args.Length == 3 => CompareUi(args[1], args[2]),
        "preview" when args.Length == 3 => Preview(args[1], args[2]),
        "crop" when args.Length == 8 => Crop(args[1], args[2], args[3..].Select(a => Int(a, "a pixel count")).ToArray()),
        "candidates" when args.Length == 4 => Candidates(args[1], args[2], args[3]),
        "similar" when args.Length is >= 2 and <= 5 => Similar(args[1], args.Length > 2 ? Int(args[2], "COUNT") : 12, args.Length > 3 ? Number(args[3], "LIMIT") : Likeness.Limit, args.Length > 4 ? args[4] : null),
        "tiles" when args.Length is 3 or 4 => Tiles(args[1], args[2], args.Length == 4 ? Int(args[3], "TILE_PX") : 60),
        _ => Usage(),
    };
}
catch (ToolException e)
{
    // Only ToolException becomes a one-line message; any other exception, such as an I/O error
    // from File, still ends the program with a stack trace.
    Console.Error.WriteLine($"atlas: {e.Message}");
    return 2;
}

// The invariant culture keeps parsing the same on every machine. A negative number, or one too
// large for an int such as 3000000000, gets the same message as plain text does.
static int Int(string text, string what) =>
    int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0
        ? v
        : throw new ToolException($"{what} must be a whole number of 0 or more, not '{text}'");

// The decimal separator is a point whatever the system's locale, so "0,25" is refused. NaN and
// infinity parse as doubles but are refused too, since a limit of NaN would make every comparison
// with it false.
static double Number(string text, string what) =>
    double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
        ? v
        : throw new ToolException($"{what} must be a number such as 0.25, not '{text}'");

static int Usage()
{
    Console.Error.WriteLine("""
        usage:
          AtlasTool build NODE_MODULES ANIMALS_TSV OUTDIR   write set1.png, set2.png, names.txt
          AtlasTool compare EXPECTED_DIR ACTUAL_DIR         compare two atlas folders pixel by pixel
          AtlasTool ui NODE_MODULES ICONS_TSV THEMES_TSV OUTDIR
                                                            write icons.png, faces.png, buttons.png, regions.txt
          AtlasTool compare-ui EXPECTED_DIR ACTUAL_DIR      compare two UI picture folders pixel by pixel
          AtlasTool preview IN.png OUT.png                  a picture over a grey checker, for checking
          AtlasTool crop IN.png OUT.png X Y W H ZOOM        a part of a screenshot, enlarged without smoothing
          AtlasTool candidates NODE_MODULES NAMES OUT.png   contact sheet of noto names in both styles
          AtlasTool tiles ATLAS.png OUT.png [TILE_PX]       atlas drawn at tile size for checking
          AtlasTool similar ATLAS_DIR [COUNT] [LIMIT] [THEMES_TSV]
                                                            the COUNT most alike pairs of each set at 32 px, on
                                                            the first face or on every face of THEMES_TSV;
                                                            fails if a pair is closer than LIMIT (default 0.25)
        """);
    return 64;
}

// Both sets are drawn from the same list with the same row count, so an animal has the same cell
// in set1.png and set2.png and one names.txt serves both.
static int Build(string nodeModules, string listPath, string outDir)
{
    var animals = AnimalList.Load(listPath);
    var set1 = new TwemojiSource(Path.Combine(nodeModules, "@twemoji", "svg"));
    var set2 = new IconifySource(Path.Combine(nodeModules, "@iconify-json", "noto"));
    Directory.CreateDirectory(outDir);

    // Division rounded up: 20 animals give 29 / 10 = 2 rows, 21 give 30 / 10 = 3.
    int rows = (animals.Count + Columns - 1) / Columns;
    WriteAtlas(Path.Combine(outDir, "set1.png"), animals, rows, a => (set1.LoadSvg(a.Set1File), $"set1 {a.Name} ({a.Set1File})"));
    WriteAtlas(Path.Combine(outDir, "set2.png"), animals, rows, a => (set2.LoadSvg(a.Set2Icon), $"set2 {a.Name} (noto:{a.Set2Icon})"));

    var names = new StringBuilder();
    foreach (var a in animals)
    {
        // Compare and Similar take the name from the second tab-separated field, so the field
        // order matters to them. The explicit '\n' keeps the file the same on every platform,
        // which Compare needs because it matches the text exactly.
        names.Append(a.Index).Append('\t').Append(a.Name).Append('\t').Append(a.Set1File).Append('\t').Append("noto:").Append(a.Set2Icon).Append('\n');
    }
    File.WriteAllText(Path.Combine(outDir, "names.txt"), names.ToString(), new UTF8Encoding(false));
    Console.WriteLine($"atlas: {animals.Count} animals, {Columns}x{rows} cells of {Cell} px, written to {outDir}");
    return 0;
}

// Places each picture by its Index, not by its position in the list, so each Index must lie from 0
// to rows * Columns - 1, or the copy runs outside the buffer and throws. Cells without an animal
// stay fully transparent, because a new array is zeroed.
static void WriteAtlas(string path, List<Animal> animals, int rows, Func<Animal, (string Svg, string Label)> source)
{
    int width = Columns * Cell, height = rows * Cell;
    var atlas = new byte[width * height * 4];
    foreach (var a in animals)
    {
        var (svg, label) = source(a);
        var cell = CellRenderer.Render(svg, label, Cell, Fit);
        // Evaluated from left to right: Index 23 gives 23 % 10 * 128 = 384 and 23 / 10 * 128 =
        // 256.
        int ox = a.Index % Columns * Cell, oy = a.Index / Columns * Cell;
        for (int y = 0; y < Cell; y++)
        {
            // The atlas is wider than a cell, so the cell goes in row by row, 512 bytes at a time.
            // Offsets are worked out in pixels and multiplied by 4 at the end.
            Buffer.BlockCopy(cell, y * Cell * 4, atlas, ((oy + y) * width + ox) * 4, Cell * 4);
        }
    }
    PngIo.Write(path, atlas, width, height);
}

// Counts failures instead of stopping at the first one, so a single run reports on names.txt and
// both pictures.
static int Compare(string expectedDir, string actualDir)
{
    int failures = 0;
    List<string>? names = null;
    var namesExpected = Path.Combine(expectedDir, "names.txt");
    var namesActual = Path.Combine(actualDir, "names.txt");
    if (!File.Exists(namesExpected) || !File.Exists(namesActual))
    {
        Console.Error.WriteLine($"DIFF names.txt: missing in {(File.Exists(namesExpected) ? actualDir : expectedDir)}");
        failures++;
    }
    else
    {
        var e = File.ReadAllText(namesExpected);
        var a = File.ReadAllText(namesActual);
        if (e != a)
        {
            Console.Error.WriteLine("DIFF names.txt: contents differ");
            failures++;
        }
        else
        {
            Console.WriteLine("same names.txt");
        }
        // The line's position serves as the cell number when differing cells are named below,
        // which holds as long as the lines are in Index order. The list stays null if either file
        // is missing, and then only numbers are printed.
        names = e.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t').ElementAtOrDefault(1) ?? "?").ToList();
    }

    foreach (var file in new[] { "set1.png", "set2.png" })
    {
        var ePath = Path.Combine(expectedDir, file);
        var aPath = Path.Combine(actualDir, file);
        try
        {
            var (eRgba, ew, eh) = PngIo.Read(ePath);
            var (aRgba, aw, ah) = PngIo.Read(aPath);
            if (ew != aw || eh != ah)
            {
                Console.Error.WriteLine($"DIFF {file}: size {ew}x{eh} expected, {aw}x{ah} rebuilt");
                failures++;
                // With different sizes the same byte offset would mean different pixels, and the
                // loop below could run past the end of the smaller buffer.
                continue;
            }
            int differing = 0, maxDelta = 0;
            var cells = new SortedSet<int>();
            for (int i = 0; i < eRgba.Length; i += 4)
            {
                int d = 0;
                for (int c = 0; c < 4; c++)
                {
                    // A pixel's difference is its largest channel difference, alpha included. The
                    // bytes are widened to int before the subtraction, so a negative result is
                    // possible and Abs is needed.
                    d = Math.Max(d, Math.Abs(eRgba[i + c] - aRgba[i + c]));
                }
                if (d == 0) continue;
                differing++;
                maxDelta = Math.Max(maxDelta, d);
                int p = i / 4, x = p % ew, y = p / ew;
                // Turns a pixel back into its cell number: x = 400, y = 300 gives 300 / 128 * 10 +
                // 400 / 128 = 20 + 3 = 23. The set keeps each cell once and in ascending order,
                // however many of its pixels differ.
                cells.Add(y / Cell * Columns + x / Cell);
            }
            if (differing > 0)
            {
                // Lists the first 12 cells at most. A cell past the end of the name list, such as
                // an unused one in the last row, is shown by its number alone.
                var which = string.Join(", ", cells.Take(12).Select(c => names != null && c < names.Count ? $"{c} {names[c]}" : c.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                Console.Error.WriteLine($"DIFF {file}: {differing} pixels differ (largest channel difference {maxDelta}) in cells: {which}{(cells.Count > 12 ? ", ..." : "")}");
                failures++;
            }
            else
            {
                // Different bytes are mentioned but not counted as a failure, since the same
                // pixels can be compressed into different PNG files.
                bool sameBytes = File.ReadAllBytes(ePath).AsSpan().SequenceEqual(File.ReadAllBytes(aPath));
                Console.WriteLine($"same {file}: {ew}x{eh}, every pixel equal{(sameBytes ? ", files byte for byte equal" : " (files differ in encoding only)")}");
            }
        }
        catch (ToolException e)
        {
            Console.Error.WriteLine($"DIFF {file}: {e.Message}");
            failures++;
        }
    }
    return failures == 0 ? 0 : 1;
}

static int BuildUi(string nodeModules, string iconsPath, string themesPath, string outDir)
{
    UiSheets.Build(nodeModules, iconsPath, themesPath, outDir);
    return 0;
}

// Every file of either folder: text files must be equal, PNGs equal in every RGBA pixel.
static int CompareUi(string expectedDir, string actualDir)
{
    // A missing folder counts as an empty one, so each file of the other folder is then reported
    // as missing. Subfolders are not searched.
    static IEnumerable<string> Names(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!) : [];
    int failures = 0;
    // Union lists a name found in both folders once, and the ordinal sort gives the report the
    // same order on every system.
    foreach (var file in Names(expectedDir).Union(Names(actualDir)).Order(StringComparer.Ordinal))
    {
        var ePath = Path.Combine(expectedDir, file);
        var aPath = Path.Combine(actualDir, file);
        if (!File.Exists(ePath) || !File.Exists(aPath))
        {
            // The name came from at least one of the two folders, so if the expected file exists
            // it is the actual one that is missing, and the other way round.
            Console.Error.WriteLine($"DIFF {file}: missing in {(File.Exists(ePath) ? actualDir : expectedDir)}");
            failures++;
            continue;
        }
        // The test is case-sensitive: a file ending in ".PNG" is compared byte by byte like a text
        // file.
        if (!file.EndsWith(".png", StringComparison.Ordinal))
        {
            bool same = File.ReadAllBytes(ePath).AsSpan().SequenceEqual(File.ReadAllBytes(aPath));
            if (!same)
            {
                Console.Error.WriteLine($"DIFF {file}: contents differ");
                failures++;
            }
            else
            {
                Console.WriteLine($"same {file}");
            }
            continue;
        }
        try
        {
            var (eRgba, ew, eh) = PngIo.Read(ePath);
            var (aRgba, aw, ah) = PngIo.Read(aPath);
            if (ew != aw || eh != ah)
            {
                Console.Error.WriteLine($"DIFF {file}: size {ew}x{eh} expected, {aw}x{ah} rebuilt");
                failures++;
                continue;
            }
            int differing = 0;
            for (int i = 0; i < eRgba.Length; i += 4)
            {
                // Compares all four channels exactly, so a colour change counts even where alpha
                // is 0 and nothing is visible.
                if (eRgba[i] != aRgba[i] || eRgba[i + 1] != aRgba[i + 1] || eRgba[i + 2] != aRgba[i + 2] || eRgba[i + 3] != aRgba[i + 3])
                {
                    differing++;
                }
            }
            if (differing > 0)
            {
                Console.Error.WriteLine($"DIFF {file}: {differing} pixels differ");
                failures++;
            }
            else
            {
                Console.WriteLine($"same {file}: {ew}x{eh}, every pixel equal");
            }
        }
        catch (ToolException e)
        {
            Console.Error.WriteLine($"DIFF {file}: {e.Message}");
            failures++;
        }
    }
    return failures == 0 ? 0 : 1;
}

// Draws one block per name, the Twemoji picture on the left and the Noto one on the right, with
// the name and the Twemoji file name below, so that both can be copied into the animal list.
static int Candidates(string nodeModules, string namesPath, string outPath)
{
    const int Icon = 64;
    const int Label = 18;
    const int PerRow = 8;
    var twemoji = new TwemojiSource(Path.Combine(nodeModules, "@twemoji", "svg"));
    var noto = new IconifySource(Path.Combine(nodeModules, "@iconify-json", "noto"));
    var names = File.ReadAllLines(namesPath).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
    // A block is 64 * 2 + 12 = 140 px wide and 64 + 18 + 6 = 88 px high; the extra 12 and 6 px
    // keep neighbouring blocks apart.
    int blockW = Icon * 2 + 12, blockH = Icon + Label + 6;
    int rows = (names.Count + PerRow - 1) / PerRow;
    using var surface = SKSurface.Create(new SKImageInfo(PerRow * blockW, rows * blockH, SKColorType.Rgba8888, SKAlphaType.Premul));
    var canvas = surface.Canvas;
    canvas.Clear(new SKColor(0xFF, 0xF4, 0xE0));
    using var typeface = SKTypeface.FromFile(Path.Combine(nodeModules, "@expo-google-fonts", "fredoka", "600SemiBold", "Fredoka_600SemiBold.ttf"));
    using var font = new SKFont(typeface, 13);
    using var ink = new SKPaint { Color = new SKColor(0x33, 0x22, 0x11), IsAntialias = true };
    for (int i = 0; i < names.Count; i++)
    {
        var name = names[i];
        int bx = i % PerRow * blockW, by = i / PerRow * blockH;
        var cp = noto.CodePointsOf(name);
        // The Twemoji file name is derived from Noto's code points without the variation selector,
        // so "2764-fe0f" becomes "2764.svg". A name without code points gives null, which skips
        // the left picture.
        var set1File = cp == null ? null : cp.Replace("-fe0f", "", StringComparison.Ordinal) + ".svg";
        var sources = new (IEmojiSource Src, string? Key)[] { (twemoji, set1File), (noto, name) };
        for (int s = 0; s < sources.Length; s++)
        {
            var (src, key) = sources[s];
            // A picture that a set lacks leaves its half of the block empty instead of ending the
            // run, and the label is still drawn, so the gap can be traced to a name.
            if (key == null || !src.Has(key)) continue;
            var cell = CellRenderer.Render(src.LoadSvg(key), $"{src.Name} {key}", Icon, Icon - 8);
            DrawRgba(canvas, cell, Icon, bx + s * Icon, by);
        }
        canvas.DrawText($"{name} {set1File}", bx + 4, by + Icon + Label - 4, SKTextAlign.Left, font, ink);
    }
    SavePreview(surface, outPath);
    return 0;
}

// Prints two lists for each set, the most alike pairs and the coloured pairs nearest in mean
// colour, then writes each pair that counts as too alike to the error stream. One such pair in
// either set makes the exit code 1.
static int Similar(string dir, int count, double limit, string? themesPath)
{
    var namesPath = Path.Combine(dir, "names.txt");
    if (!File.Exists(namesPath))
    {
        throw new ToolException($"missing file: {namesPath}");
    }
    var names = File.ReadAllLines(namesPath).Where(l => l.Length > 0).Select(l => l.Split('\t').ElementAtOrDefault(1) ?? "?").ToList();
    var faces = themesPath == null
        ? [Likeness.FirstFace]
        : UiSheets.LoadThemes(themesPath).Select(t => ((int)t.Face.Red, (int)t.Face.Green, (int)t.Face.Blue)).ToList();
    var where = themesPath == null ? "on the first theme's face" : $"on the face of each of the {faces.Count} themes";
    int close = 0;
    foreach (var file in new[] { "set1.png", "set2.png" })
    {
        var (rgba, w, h) = PngIo.Read(Path.Combine(dir, file));
        int rows = (names.Count + Columns - 1) / Columns;
        // Only a smaller atlas is refused, because measuring it would read pixels that aren't
        // there; a larger one passes and its extra area is ignored.
        if (w < Columns * Cell || h < rows * Cell)
        {
            throw new ToolException($"{file}: {names.Count} pictures need {Columns * Cell}x{rows * Cell} px, the file is {w}x{h}");
        }
        // Each picture is measured once on each face, and Pairs gets the measurements of all faces
        // together. Its order is used as it comes for the list below, so it has to put the most
        // alike pairs first.
        var pairs = Likeness.Pairs(faces.Select(f => Likeness.OfAtlas(rgba, w, Cell, Columns, names.Count, f)).ToList());
        Console.WriteLine($"{file}: the {Math.Min(count, pairs.Count)} most alike pairs at {Likeness.Small} px {where} (distance = mean of colour and shape; 0 = the same)");
        foreach (var p in pairs.Take(count))
        {
            Console.WriteLine(FormattableString.Invariant($"  {p.Distance:0.000}  colour {p.Colour:0.000}  shape {p.Shape:0.000}  {names[p.A]} / {names[p.B]}{(faces.Count > 1 ? $"  (theme {p.Face})" : "")}"));
        }
        Console.WriteLine($"{file}: the {Math.Min(count, pairs.Count)} coloured pairs closest in mean colour (ΔE / 100; the same colour at a glance under {Likeness.GlanceLimit:0.000} with shapes under {Likeness.GlanceShape:0.00} apart)");
        // Ties are broken by the picture numbers, so the same atlas prints the same list each
        // time.
        foreach (var p in pairs.Where(p => p.Coloured).OrderBy(p => p.Glance).ThenBy(p => p.A).ThenBy(p => p.B).Take(count))
        {
            Console.WriteLine(FormattableString.Invariant($"  {p.Glance:0.000}  shape {p.Shape:0.000}  {names[p.A]} / {names[p.B]}"));
        }
        // Goes through all pairs, not just the COUNT printed above, so a small COUNT shortens the
        // lists but hides no failure.
        foreach (var p in pairs.Where(p => p.Alike(limit)).OrderBy(p => p.A).ThenBy(p => p.B))
        {
            // A pair can be too alike by distance or by its colour at a glance. Distance is tested
            // first, so a pair that meets both conditions is reported with its distance.
            var why = p.Distance < limit
                ? FormattableString.Invariant($"at {p.Distance:0.000}{(faces.Count > 1 ? $" on theme {p.Face}" : "")}, under the limit {limit:0.000}")
                : FormattableString.Invariant($"the same colour at a glance ({p.Glance:0.000}, shape {p.Shape:0.000})");
            Console.Error.WriteLine($"CLOSE {file}: {names[p.A]} / {names[p.B]} {why}");
            close++;
        }
    }
    return close == 0 ? 0 : 1;
}

// Draws each atlas cell on a rounded tile. The grid is taken from the picture's size, so it works
// for any number of columns, and a partial cell at the right or bottom edge is left out.
static int Tiles(string atlasPath, string outPath, int tile)
{
    var (rgba, w, h) = PngIo.Read(atlasPath);
    // The gap follows the tile size: 60 px tiles get 10 px gaps, so ten columns make a picture 10
    // * 70 + 10 = 710 px wide.
    int cols = w / Cell, rows = h / Cell, gap = tile / 6;
    // The pixels are declared as unpremultiplied because that is how PngIo delivers them; declared
    // as premultiplied, half-transparent edges would come out in wrong colours. Skia converts them
    // when drawing onto the premultiplied surface.
    using var image = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba, w * 4);
    using var surface = SKSurface.Create(new SKImageInfo(cols * (tile + gap) + gap, rows * (tile + gap) + gap, SKColorType.Rgba8888, SKAlphaType.Premul));
    var canvas = surface.Canvas;
    canvas.Clear(new SKColor(0x2E, 0x4A, 0x3A));
    using var tilePaint = new SKPaint { Color = new SKColor(0xFA, 0xF3, 0xE3), IsAntialias = true };
    // A 128 px cell shrinks to less than half at the default tile size. Mipmaps average all its
    // pixels, where plain linear filtering would skip some and make thin lines flicker or break.
    var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
    for (int r = 0; r < rows; r++)
    {
        for (int c = 0; c < cols; c++)
        {
            var dst = SKRect.Create(gap + c * (tile + gap), gap + r * (tile + gap), tile, tile);
            canvas.DrawRoundRect(dst, tile / 8f, tile / 8f, tilePaint);
            canvas.DrawImage(image, SKRect.Create(c * Cell, r * Cell, Cell, Cell), dst, sampling);
        }
    }
    SavePreview(surface, outPath);
    return 0;
}

static int Preview(string inPath, string outPath)
{
    var (rgba, w, h) = PngIo.Read(inPath);
    using var image = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba, w * 4);
    using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
    var canvas = surface.Canvas;
    using var dark = new SKPaint { Color = new SKColor(0x40, 0x40, 0x48) };
    using var light = new SKPaint { Color = new SKColor(0x58, 0x58, 0x60) };
    for (int y = 0; y < h; y += 16)
    {
        for (int x = 0; x < w; x += 16)
        {
            // Neighbouring squares alternate: (0, 0) gives 0 and is dark, (16, 0) gives 1 and is
            // light, (16, 16) gives 2 and is dark again. Squares that reach past the right or
            // bottom edge are clipped.
            canvas.DrawRect(x, y, 16, 16, ((x + y) / 16 % 2 == 0) ? dark : light);
        }
    }
    canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
    SavePreview(surface, outPath);
    return 0;
}

static int Crop(string inPath, string outPath, int[] v)
{
    var (rgba, w, h) = PngIo.Read(inPath);
    // v holds X, Y, W, H and ZOOM in the order of the command line. A zoom of 0 is raised to 1.
    var (x, y, cw, ch, zoom) = (v[0], v[1], v[2], v[3], Math.Max(1, v[4]));
    using var image = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba, w * 4);
    using var surface = SKSurface.Create(new SKImageInfo(cw * zoom, ch * zoom, SKColorType.Rgba8888, SKAlphaType.Premul));
    // Nearest sampling turns each source pixel into a sharp block of zoom by zoom pixels, so 40x30
    // at zoom 4 becomes 160x120 and single pixels can be counted.
    surface.Canvas.DrawImage(image, SKRect.Create(x, y, cw, ch), SKRect.Create(0, 0, cw * zoom, ch * zoom), new SKSamplingOptions(SKFilterMode.Nearest));
    SavePreview(surface, outPath);
    return 0;
}

// Expects size * size * 4 bytes of straight-alpha RGBA. The picture is drawn at its own size on
// whole pixels, so nothing is resampled.
static void DrawRgba(SKCanvas canvas, byte[] rgba, int size, int x, int y)
{
    using var image = SKImage.FromPixelCopy(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba, size * 4);
    canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Nearest));
}

// Replaces an existing file, but does not create the folder it goes in. PNG is lossless, so the
// quality value of 100 costs no detail.
static void SavePreview(SKSurface surface, string outPath)
{
    using var snapshot = surface.Snapshot();
    using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(outPath);
    data.SaveTo(file);
}
