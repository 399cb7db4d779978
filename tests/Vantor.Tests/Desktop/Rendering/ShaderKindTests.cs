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
