using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Picture files under the assets folder, each loaded once (with a mip chain made on the CPU). A
/// file that is missing or unreadable, or too small for a picture drawn from it, gets one log line
/// and is drawn as a magenta and grey checker instead.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly string assetsFolder;
    private readonly ILog log;
    private readonly Dictionary<string, Texture2D> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly HashSet<string> wrongSize = new(StringComparer.Ordinal);
    private readonly PreparedPictures prepared;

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
        t = prepared.TakeTexture(path);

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
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }

        files[source] = t;
        return t;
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
