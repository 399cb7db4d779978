/*
 * Checks how tile materials are lent and taken back, and that the animal pictures they carry point
 * at real atlas cells. GetMat takes a material from the pool of one animal, or makes a new one,
 * and gives it the picture of the requested set; SetMat puts it back in that pool. The constructor
 * hands both picture sets to the static MatControl before a test runs. The last test reads the
 * atlas files from the repository's assets folder.
 */
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Level;

public class MatControlTests
{
    private readonly BoardPictures pictures;

    public MatControlTests()
    {
        _ = new EngineFixture();
        pictures = BoardSetup.Pictures();
        MatControl.SetListMat(pictures.Set1, pictures.Set2);
    }

    [Fact]
    public void A_material_given_back_is_lent_again_retextured_for_the_set_asked_for()
    {
        // The flag picks the picture set: false takes the texture from Set2, true from Set1.
        var first = MatControl.GetMat(7, false);
        Assert.Equal("Vantor/Texture Alpha", first.ShaderName);
        Assert.Same(pictures.Set2[7], first.GetTexture("_MainTex"));

        // The number names the pool the material returns to, so it has to be the animal it was
        // lent for.
        MatControl.SetMat(first, 7);
        var again = MatControl.GetMat(7, true);
        Assert.Same(first, again);
        Assert.Same(pictures.Set1[7], again.GetTexture("_MainTex"));

        // The pool is now empty again: the next one is new.
        Assert.NotSame(first, MatControl.GetMat(7, true));
    }

    [Fact]
    public void Pools_are_kept_per_animal_and_reused_oldest_first()
    {
        var a = MatControl.GetMat(3, true);
        var b = MatControl.GetMat(3, true);
        var other = MatControl.GetMat(4, true);
        Assert.NotSame(a, b);
        Assert.NotSame(a, other);

        MatControl.SetMat(a, 3);
        MatControl.SetMat(b, 3);
        // Two materials wait in the pool of animal 3, yet a request for animal 4 must not receive
        // them.
        Assert.NotSame(a, MatControl.GetMat(4, true));
        // Given back as a then b, they come out as a then b, so the pool is a queue and not a
        // stack.
        Assert.Same(a, MatControl.GetMat(3, true));
        Assert.Same(b, MatControl.GetMat(3, true));
        Assert.Equal(60, MatControl.materials.Length);
    }

    [Fact]
    public void Picture_handles_name_their_atlas_cell()
    {
        var t = pictures.Set1[37];
        // Ten cells of 128 pixels make a row: picture 37 is column 37 % 10 = 7, row 37 / 10 = 3.
        Assert.Equal(("animals/set1.png", 7 * 128, 3 * 128, 128, 128), (t.Source, t.X, t.Y, t.Width, t.Height));
        Assert.Equal("animals/set2.png", pictures.Set2[59].Source);
        Assert.Equal((9 * 128, 5 * 128), (pictures.Set2[59].X, pictures.Set2[59].Y));
        Assert.Equal(60, pictures.Set1.Length);
        Assert.Equal(60, pictures.Set2.Length);
    }

    [Fact]
    public void The_atlases_hold_every_cell_the_handles_name()
    {
        foreach (var file in new[] { BoardSetup.Set1Atlas, BoardSetup.Set2Atlas })
        {
            var path = Path.Combine(RepoRoot(), "assets", file);
            var (w, h) = PngSize(path);
            Assert.True(w >= 10 * 128 && h >= 6 * 128, $"{file} is {w}×{h}");
        }
    }

    /// <summary>
    /// Reads the size from the PNG header without decoding the image: an 8-byte signature, 4 bytes
    /// of length and 4 of chunk type put the width at byte 16 and the height at 20. ReadExactly
    /// throws if the file is shorter than 24 bytes.
    /// </summary>
    private static (int W, int H) PngSize(string path)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(path))
        {
            f.ReadExactly(head);
        }

        // PNG numbers are big-endian, so the first byte is the highest.
        int Be(int at) => (head[at] << 24) | (head[at + 1] << 16) | (head[at + 2] << 8) | head[at + 3];
        return (Be(16), Be(20));
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds Vantor.slnx, and throws once the
    /// file system root is passed.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantor.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Vantor.slnx not found above the test folder.");
    }
}
