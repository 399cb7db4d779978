using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Picture files under the assets folder, each loaded once (with a mip chain made on the CPU). A
/// file that is missing or unreadable, or too small for a picture drawn from it, gets one log line
/// and is drawn as a magenta and grey checker instead.
/// A file's largest levels are left out while every picture drawn from it is drawn smaller than
/// they are: the frame's drawn sizes come in through <see cref="Need"/> before it is drawn. When a
/// picture is later drawn larger (a bigger window, a panel with a bigger picture; see
/// <see cref="Slack"/>), the file is decoded again off this thread and its texture replaced by one
/// with the levels it now needs.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly string assetsFolder;
    private readonly ILog log;
    private readonly Dictionary<string, Texture2D> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly HashSet<string> wrongSize = new(StringComparer.Ordinal);
    private readonly PreparedPictures prepared;

    // Levels left out of each loaded file, the fewest texels a screen pixel any picture of a file
    // is drawn with in the frame being prepared, and the files being decoded again for more levels.
    private readonly Dictionary<string, int> skipped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> frameNeed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Task<Raylib_cs.Image> Decoding, int Skip)> upgrades = new(StringComparer.Ordinal);

    /// <summary>
    /// How much larger than its largest loaded level serves a picture may be drawn (a button's
    /// press grows it by 16 %, a tile's pop by 12 %) before its file is loaded again with a larger
    /// level: up to this the level is drawn that much magnified, where trilinear sampling would mix
    /// in a little of the level above it.
    /// </summary>
    public const float Slack = 1.17f;

    public TextureCache(string assetsFolder, ILog log, PreparedPictures prepared)
    {
        this.assetsFolder = assetsFolder;
        this.log = log;
        this.prepared = prepared;
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var checker = Raylib.GenImageChecked(8, 8, 4, 4, new Raylib_cs.Color(255, 0, 200, 255), new Raylib_cs.Color(90, 90, 90, 255));
        Placeholder = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        Raylib.SetTextureFilter(Placeholder, TextureFilter.Point);
    }

    /// <summary>A 1×1 white texture: a material without a picture draws as its plain colour.</summary>
    public Texture2D White { get; }

    public Texture2D Placeholder { get; }

    /// <summary>The GPU texture of a picture handle and its rectangle in texture coordinates (x, y, width, height).</summary>
    public (Texture2D Texture, Vector4 Rect) Get(Engine.Texture? texture)
    {
        if (texture is null)
        {
            return (White, new Vector4(0, 0, 1, 1));
        }

        var file = File(texture.Source);
        if (file.Id == Placeholder.Id)
        {
            return (file, new Vector4(0, 0, 1, 1));
        }

        if (!Fits(texture, file.Width, file.Height))
        {
            if (wrongSize.Add(texture.Source))
            {
                var cells = texture.Width > 0 && texture.Height > 0 ? (file.Width / texture.Width) * (file.Height / texture.Height) : 0;
                log.Line($"Picture file '{Path.Combine(assetsFolder, texture.Source)}' is {file.Width}×{file.Height} pixels: too small for the " +
                         $"{texture.Width}×{texture.Height} picture at ({texture.X}, {texture.Y}) (it holds {cells} such pictures); those outside it are drawn as placeholders.");
            }

            return (Placeholder, new Vector4(0, 0, 1, 1));
        }

        return (file, UvRect(texture, file.Width, file.Height));
    }

    /// <summary>Whether a picture's region lies inside a file of that size (a whole-file handle, of no size, always does).</summary>
    public static bool Fits(Engine.Texture texture, int fileWidth, int fileHeight) =>
        texture.Width <= 0 || texture.Height <= 0
        || (texture.X >= 0 && texture.Y >= 0 && texture.X + texture.Width <= fileWidth && texture.Y + texture.Height <= fileHeight);

    /// <summary>
    /// The region as offset and scale in texture coordinates. The engine's v runs up from the
    /// picture's bottom edge; the file's rows run down from its top.
    /// </summary>
    public static Vector4 UvRect(Engine.Texture texture, int fileWidth, int fileHeight)
    {
        if (texture.Width <= 0 || texture.Height <= 0 || fileWidth <= 0 || fileHeight <= 0)
        {
            return new Vector4(0, 1, 1, -1);
        }

        return new Vector4(
            texture.X / (float)fileWidth,
            (texture.Y + texture.Height) / (float)fileHeight,
            texture.Width / (float)fileWidth,
            -texture.Height / (float)fileHeight);
    }

    /// <summary>The whole file a handle points into (the placeholder when it cannot be loaded).</summary>
    public Texture2D File(string source)
    {
        if (files.TryGetValue(source, out var t))
        {
            return t;
        }

        var path = Path.Combine(assetsFolder, source);
        var skip = frameNeed.TryGetValue(source, out var need) ? LevelsToSkip(need) : 0;
        t = prepared.TakeTexture(path, skip);

        if (t.Id == 0)
        {
            if (missing.Add(source))
            {
                log.Line($"Picture file '{path}' is missing or unreadable: drawn as a placeholder.");
            }

            t = Placeholder;
        }
        else
        {
            SetSampling(t);
            skipped[source] = skip;
        }

        files[source] = t;
        return t;
    }

    private static void SetSampling(Texture2D t)
    {
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
    }

    /// <summary>
    /// How many of a file's largest levels can be left out when its pictures are drawn with at
    /// least <paramref name="texelsPerPixel"/> of their texels to a screen pixel. Trilinear
    /// sampling reads a level finer than k only where a pixel covers fewer than 2^k texels, so
    /// pictures never drawn that large look the same without those levels.
    /// </summary>
    public static int LevelsToSkip(float texelsPerPixel) =>
        texelsPerPixel >= 2 && float.IsFinite(texelsPerPixel) ? Math.Min(8, (int)MathF.Floor(MathF.Log2(texelsPerPixel))) : 0;

    /// <summary>Starts collecting the drawn sizes of the frame about to be prepared.</summary>
    public void BeginFrame() => frameNeed.Clear();

    /// <summary>A picture of the coming frame is drawn <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> screen pixels.</summary>
    public void Need(Engine.Texture texture, float pixelWidth, float pixelHeight)
    {
        if (texture.Width <= 0 || texture.Height <= 0)
        {
            // A whole-file picture: its size is known only once loaded; it keeps every level.
            frameNeed[texture.Source] = 0;
            return;
        }

        if (!(pixelWidth > 0 && pixelHeight > 0))
        {
            // Not drawn at all (grown from nothing, shrunk away): the picture's size says nothing.
            return;
        }

        var texels = MathF.Max(texture.Width / pixelWidth, texture.Height / pixelHeight);
        frameNeed[texture.Source] = frameNeed.TryGetValue(texture.Source, out var least) ? MathF.Min(least, texels) : texels;
    }

    /// <summary>Files being decoded again for larger levels: a frame after they are in draws them sharp.</summary>
    public bool Upgrading => upgrades.Count > 0;

    /// <summary>Counts the textures replaced; a picture kept from an earlier frame is out of date when it moved.</summary>
    public int Replaced { get; private set; }

    /// <summary>
    /// After the frame's sizes are in: a loaded file drawn larger than its levels serve is decoded
    /// again, and replaced once that is done (at once when <paramref name="wait"/>, as for a screenshot).
    /// </summary>
    public void EndPrepare(bool wait)
    {
        foreach (var (source, need) in frameNeed)
        {
            var skip = LevelsToSkip(need * Slack);
            if (!skipped.TryGetValue(source, out var loaded) || skip >= loaded)
            {
                continue;
            }

            if (upgrades.TryGetValue(source, out var under) && under.Skip <= skip)
            {
                continue;
            }

            if (upgrades.Remove(source, out var stale))
            {
                _ = stale.Decoding.ContinueWith(t => FreeImage(t.Result), TaskScheduler.Default);
            }

            upgrades[source] = (PreparedPictures.Decoding(Path.Combine(assetsFolder, source)), skip);
        }

        if (upgrades.Count == 0)
        {
            return;
        }

        foreach (var (source, (decoding, skip)) in upgrades.ToList())
        {
            if (!wait && !decoding.IsCompleted)
            {
                continue;
            }

            upgrades.Remove(source);
            var t = PreparedPictures.Upload(decoding.GetAwaiter().GetResult(), skip);
            if (t.Id == 0)
            {
                continue;
            }

            SetSampling(t);
            Raylib.UnloadTexture(files[source]);
            files[source] = t;
            skipped[source] = skip;
            Replaced++;
        }
    }

    private static unsafe void FreeImage(Raylib_cs.Image image)
    {
        if (image.Data != null)
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Starts preparing the file of a picture handle off this thread, when it is not loaded yet.</summary>
    public void Want(Engine.Texture? texture)
    {
        if (texture is not null && !files.ContainsKey(texture.Source))
        {
            prepared.Picture(Path.Combine(assetsFolder, texture.Source));
        }
    }

    public void Dispose()
    {
        foreach (var (decoding, _) in upgrades.Values)
        {
            FreeImage(decoding.GetAwaiter().GetResult());
        }

        upgrades.Clear();
        foreach (var t in files.Values)
        {
            if (t.Id != Placeholder.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }

        files.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Placeholder);
    }
}
