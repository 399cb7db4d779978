using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The host's GLSL programs for the engine's shader names: "Vantor/Texture Alpha" (texture ×
/// "_Color", alpha blended), "Vantor/Background" (the backdrop gradient) and, for every other
/// name, the flat-lit program ("_Color" under <see cref="FlatLight"/>, one shade per face).
/// </summary>
public sealed unsafe class ShaderLibrary : IDisposable
{
    public const string TextureAlphaName = "Vantor/Texture Alpha";
    public const string BackgroundName = "Vantor/Background";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The picture is a pixel rectangle of its file: uvRect maps 0..1 onto it (offset, scale).
    private const string TextureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform int uvRepeat;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = uvRepeat == 1 ? fract(fragTexCoord) : clamp(fragTexCoord, 0.0, 1.0);
            vec2 scale = uvRect.zw;
            vec4 c = textureGrad(texture0, uvRect.xy + uv * scale, dFdx(fragTexCoord) * scale, dFdy(fragTexCoord) * scale) * colDiffuse;
            if (c.a <= 0.002) discard;
            finalColor = c;
        }
        """;

    // The face normal from the screen-space derivatives of the position: flat per triangle and
    // independent of the mesh's normals; it always points towards the viewer.
    private const string FlatFragment = """
        #version 330
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 towardsLight;
        uniform vec2 lightMix;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            float lit = lightMix.x + lightMix.y * max(dot(n, towardsLight), 0.0);
            finalColor = vec4(colDiffuse.rgb * lit, colDiffuse.a);
        }
        """;

    private static readonly string BackgroundFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 leftColor;
        uniform vec4 middleColor;
        uniform vec4 frontColor;
        out vec4 finalColor;

        """ + BackgroundGradient.Glsl + """

        void main()
        {
            vec4 c = backdrop(fragTexCoord, leftColor, middleColor, frontColor);
            // Half a step of 8-bit noise against banding.
            float n = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            finalColor = vec4(c.rgb + (n - 0.5) / 255.0, 1.0);
        }
        """;

    public ShaderLibrary()
    {
        Texture = Load(Vertex, TextureFragment);
        Flat = Load(Vertex, FlatFragment);
        Background = Load(Vertex, BackgroundFragment);
        UvRect = Raylib.GetShaderLocation(Texture.Shader, "uvRect");
        UvRepeat = Raylib.GetShaderLocation(Texture.Shader, "uvRepeat");
        LeftColor = Raylib.GetShaderLocation(Background.Shader, "leftColor");
        MiddleColor = Raylib.GetShaderLocation(Background.Shader, "middleColor");
        FrontColor = Raylib.GetShaderLocation(Background.Shader, "frontColor");

        var light = GlSpace.Point(FlatLight.TowardsLight);
        Raylib.SetShaderValue(Flat.Shader, Raylib.GetShaderLocation(Flat.Shader, "towardsLight"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Flat.Shader, Raylib.GetShaderLocation(Flat.Shader, "lightMix"), new Vector2(FlatLight.Ambient, FlatLight.Diffuse), ShaderUniformDataType.Vec2);
    }

    public enum Kind
    {
        Flat,
        Texture,
        Background,
    }

    /// <summary>Raylib materials (one per program); the albedo map's texture and colour are set per draw.</summary>
    public Material Texture { get; }
    public Material Flat { get; }
    public Material Background { get; }

    public int UvRect { get; }
    public int UvRepeat { get; }
    public int LeftColor { get; }
    public int MiddleColor { get; }
    public int FrontColor { get; }

    public static Kind KindOf(string shaderName) => shaderName switch
    {
        TextureAlphaName => Kind.Texture,
        BackgroundName => Kind.Background,
        _ => Kind.Flat,
    };

    public Material For(Kind kind) => kind switch
    {
        Kind.Texture => Texture,
        Kind.Background => Background,
        _ => Flat,
    };

    public void Dispose()
    {
        foreach (var m in new[] { Texture, Flat, Background })
        {
            Raylib.UnloadShader(m.Shader);
        }
    }

    private static Material Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("A GLSL 330 shader did not compile: the graphics driver needs OpenGL 3.3.");
        }

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }
}
