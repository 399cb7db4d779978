using Vantor.Desktop.Rendering;
using Vantor.Engine;

namespace Vantor.Tests.Desktop.Rendering;

/// <summary>Which program a material draws with: pictures and plain plates with the picture program, patterned plates with the pattern one.</summary>
public sealed class ShaderKindTests
{
    private const int NoPicture = 0;
    private const int Picture = 1;
    private const int RepeatingPicture = 2;

    public static TheoryData<string, int, int, ShaderLibrary.Kind> Cases => new()
    {
        { ShaderContract.TextureAlpha, Picture, ShaderContract.PlainPattern, ShaderLibrary.Kind.Picture },
        { ShaderContract.TextureAlpha, RepeatingPicture, ShaderContract.PlainPattern, ShaderLibrary.Kind.Picture },
        // A picture wins over a pattern number, as the shader always drew it.
        { ShaderContract.TextureAlpha, Picture, ShaderContract.RingPattern, ShaderLibrary.Kind.Picture },
        { ShaderContract.TextureAlpha, NoPicture, ShaderContract.PlainPattern, ShaderLibrary.Kind.Picture },
        { ShaderContract.TextureAlpha, NoPicture, 99, ShaderLibrary.Kind.Picture },
        { ShaderContract.TextureAlpha, NoPicture, ShaderContract.RingPattern, ShaderLibrary.Kind.Pattern },
        { ShaderContract.TextureAlpha, NoPicture, ShaderContract.DashedRingPattern, ShaderLibrary.Kind.Pattern },
        { ShaderContract.TextureAlpha, NoPicture, ShaderContract.StonePattern, ShaderLibrary.Kind.Pattern },
        { ShaderContract.TextureAlpha, NoPicture, ShaderContract.FaceWashPattern, ShaderLibrary.Kind.Pattern },
        { ShaderContract.FlatLit, NoPicture, ShaderContract.RingPattern, ShaderLibrary.Kind.Flat },
        { ShaderContract.Background, NoPicture, ShaderContract.PlainPattern, ShaderLibrary.Kind.Background },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_material_draws_with_the_program_for_what_it_shows(string shader, int picture, int pattern, ShaderLibrary.Kind expected)
    {
        var material = new Material(shader);
        material.SetFloat(ShaderContract.Pattern, pattern);
        if (picture != NoPicture)
        {
            material.MainTexture = new Texture("cell", "animals/set1.png", 0, 0, 128, 128) { Repeat = picture == RepeatingPicture };
        }

        Assert.Equal(expected, ShaderLibrary.KindOf(material));
    }
}

/// <summary>
/// All fragment programs but the flat faces' read one set of inputs (the driver then sets triangles
/// up with one routine for all of them): each declares exactly the shared inputs and reads the ones
/// it does not use through the shared helper.
/// </summary>
public sealed class SharedInputsTests
{
    [Fact]
    public void Every_sharing_fragment_program_declares_the_shared_inputs_and_no_others()
    {
        var (inputs, fragments) = ShaderLibrary.Fragments;
        var shared = Declared(inputs);
        Assert.NotEmpty(shared);
        foreach (var fragment in fragments)
        {
            Assert.Equal(shared, Declared(fragment));
            Assert.Contains("unreadInputs()", fragment[fragment.IndexOf("void main()", StringComparison.Ordinal)..], StringComparison.Ordinal);
        }
    }

    // The "in" declarations of a GLSL source, in order.
    private static string[] Declared(string source) =>
        source.Split('\n').Select(line => line.Trim()).Where(line => line.StartsWith("in ", StringComparison.Ordinal) || line.StartsWith("flat in ", StringComparison.Ordinal)).ToArray();
}
