using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The host's GLSL programs for the engine's shader names: "Vantor/Texture Alpha" (texture ×
/// "_Color", alpha blended), "Vantor/Background" (the backdrop gradient) and, for every other
/// name, the flat-lit program ("_Color" under <see cref="FlatLight"/>, one shade per face, upright
/// faces graded from a lit top edge to a darker foot). "Vantor/Texture Alpha" has two programs:
/// one for pictures and plain plates (<see cref="Kind.Picture"/>) and one for the plates' patterns
/// (<see cref="Kind.Pattern"/>); see <see cref="KindOf(Engine.Material)"/>. What raylib itself draws
/// (the UI, the lines, the fades) uses <see cref="Screen"/> and <see cref="Opaque"/> in place of its
/// default program, so that those programs and the world's textured ones read the same fragment inputs.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{

    // The software driver builds a triangle-setup routine for each set of fragment inputs and keeps
    // none between runs (about 5 ms each at a level's first frame). The flat faces read their world
    // position and height; every other program reads the same inputs as the rest (Inputs), so a
    // frame needs two routines. Sharing the faces' inputs too would cost every backdrop and picture
    // pixel their interpolation (the slide frame 5 % slower at 2560×1080).
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out float fragHeight;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragHeight = vertexPosition.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The texture coordinates, a flat vec4 and int (a picture's rectangle and whether it repeats; the
    // colour of what raylib draws) and the window position. What a program does not need it reads
    // into alpha times a uniform left at 0, which the compiler cannot drop.
    private const string Inputs = """
        in vec2 fragTexCoord;
        flat in vec4 fragFlat;
        flat in int fragFlatInt;
        uniform float unread;
        float unreadInputs()
        {
            return unread * (dot(fragFlat, gl_FragCoord.xyxy) + float(fragFlatInt));
        }

        // A program that samples a picture and can never discard gets a setup routine of its own
        // (the driver treats it as a plain copy); one that may discard, though it never does, shares.
        void keepSetup()
        {
            if (unread > 1.0) discard;
        }
        """;

    // The vertex stage of every program that reads Inputs: fragFlat from `flat` (a uniform or an
    // attribute, never a constant: the linker would fold a constant into the fragment stage and drop
    // the input); at the far plane the position's depth is its w. A picture's rectangle in the file
    // (uvRect: offset, scale) and whether it repeats come as flat varyings, not read in the fragment
    // program: with the software driver, sampling at coordinates made from uniforms, or beside the
    // plates' pattern code, kept about 7 MiB more of its heap in use at a level and took longer to
    // prepare at the first frame.
    private static string SharedVertex(string flat, bool farPlane = false) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvRect;
        uniform int uvRepeat;
        out vec2 fragTexCoord;
        flat out vec4 fragFlat;
        flat out int fragFlatInt;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragFlat = {{flat}};
            fragFlatInt = uvRepeat;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)){{(farPlane ? ".xyww" : "")}};
        }
        """;

    private static readonly string TexturedVertex = SharedVertex("uvRect");

    // The backdrop at the far plane, the depth the frame is cleared to: drawn after the opaque meshes
    // with the depth test, it shades only the pixels they leave.
    private static readonly string BackdropVertex = SharedVertex("uvRect", farPlane: true);

    // A picture, or a plain plate (white).
    private const string PictureFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + Inputs + """

        void main()
        {
            vec4 rect = fragFlat;
            vec2 uv = fragFlatInt == 1 ? fract(fragTexCoord) : clamp(fragTexCoord, 0.0, 1.0);
            vec2 scale = rect.zw;
            vec4 c = textureGrad(texture0, rect.xy + uv * scale, dFdx(fragTexCoord) * scale, dFdy(fragTexCoord) * scale) * colDiffuse;
            if (c.a <= 0.002) discard;
            finalColor = vec4(c.rgb, c.a + unreadInputs());
        }
        """;

    // A plate's pattern (see PlatePattern): the selection and hint rings, a brick's stones, the
    // hover and press washes. It samples no picture.
    private static readonly string PatternFragment = """
        #version 330
        uniform vec4 colDiffuse;
        uniform int pattern;
        out vec4 finalColor;

        """ + Inputs + PlatePattern.Glsl + """

        void main()
        {
            vec4 c = platePattern(pattern, clamp(fragTexCoord, 0.0, 1.0), colDiffuse);
            if (c.a <= 0.002) discard;
            finalColor = vec4(c.rgb, c.a + unreadInputs());
        }
        """;

    // The face normal from the screen-space derivatives of the position: flat per triangle and
    // independent of the mesh's normals; it always points towards the viewer. Upright faces are
    // shaded by height within the mesh (heightSpan: its lowest and highest y), see FlatLight.
    private static readonly string FlatFragment = """
        #version 330
        in vec3 fragWorld;
        in float fragHeight;
        uniform vec4 colDiffuse;
        uniform vec3 towardsLight;
        uniform vec2 lightMix;
        uniform vec2 heightSpan;
        out vec4 finalColor;

        """ + FlatLight.Glsl + """

        void main()
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            float lit = lightMix.x + lightMix.y * max(dot(n, towardsLight), 0.0);
            if (abs(n.y) < 0.5 && heightSpan.y > heightSpan.x)
            {
                lit *= sideShade((fragHeight - heightSpan.x) / (heightSpan.y - heightSpan.x));
            }
            finalColor = vec4(colDiffuse.rgb * lit, colDiffuse.a);
        }
        """;

    private static readonly string BackgroundFragment = """
        #version 330
        uniform vec4 leftColor;
        uniform vec4 middleColor;
        uniform vec4 frontColor;
        out vec4 finalColor;

        """ + Inputs + BackgroundGradient.Glsl + """

        void main()
        {
            vec4 c = backdrop(fragTexCoord, leftColor, middleColor, frontColor);
            // Half a step of 8-bit noise against banding.
            float n = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            finalColor = vec4(c.rgb + (n - 0.5) / 255.0, 1.0 + unreadInputs());
        }
        """;

    // What raylib draws (the UI, the lines, the fades): its default program's texture × vertex
    // colour, with the colour as a flat input. Each of its quads, strips and fans is one colour, so
    // that is the same colour.
    private static readonly string ScreenVertex = SharedVertex("vertexColor");

    private const string ScreenFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;

        """ + Inputs + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragFlat;
            keepSetup();
            finalColor = vec4(c.rgb, c.a + unreadInputs());
        }
        """;

    // A copied frame, whose alpha is whatever its blending left: drawn opaque, at the vertex alpha.
    private const string OpaqueFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + Inputs + """

        void main()
        {
            keepSetup();
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, fragFlat.a * colDiffuse.a + unreadInputs());
        }
        """;

    // Each program is compiled when first drawn with: a screen that hides the world compiles none
    // (about 1.5 MiB of the driver's memory for three, 2 ms to compile at the first frame that shows
    // it), and a level compiles the pattern program at its first ring or hover light.
    private GlProgram? pattern;
    private GlProgram? picture;
    private GlProgram? flat;
    private GlProgram? background;
    private GlProgram? screen;
    private GlProgram? opaque;

    /// <summary>The fragment programs that read the shared inputs (all but the flat faces'), and those inputs.</summary>
    internal static (string Inputs, string[] Fragments) Fragments => (Inputs, [PictureFragment, PatternFragment, BackgroundFragment, ScreenFragment, OpaqueFragment]);

    public enum Kind
    {
        Flat,

        /// <summary>"Vantor/Texture Alpha" with a picture, or a plain plate.</summary>
        Picture,
        Background,

        /// <summary>"Vantor/Texture Alpha" on a plate with a pattern and no picture.</summary>
        Pattern,
    }

    public GlProgram Picture => picture ??= new GlProgram(TexturedVertex, PictureFragment);

    public GlProgram Pattern => pattern ??= new GlProgram(TexturedVertex, PatternFragment);

    public GlProgram Flat => flat ??= Lit(new GlProgram(FlatVertex, FlatFragment));

    public GlProgram Background => background ??= new GlProgram(BackdropVertex, BackgroundFragment);

    /// <summary>The program raylib's own drawing uses here, between <see cref="Raylib.BeginShaderMode"/> and its end.</summary>
    public GlProgram Screen => screen ??= new GlProgram(ScreenVertex, ScreenFragment);

    /// <summary><see cref="Screen"/> for a copied frame: its colours, opaque at the vertex alpha.</summary>
    public GlProgram Opaque => opaque ??= new GlProgram(ScreenVertex, OpaqueFragment);

    private static GlProgram Lit(GlProgram program)
    {
        var light = GlSpace.Point(FlatLight.TowardsLight);
        Raylib.SetShaderValue(program.Shader, Raylib.GetShaderLocation(program.Shader, "towardsLight"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(program.Shader, Raylib.GetShaderLocation(program.Shader, "lightMix"), new Vector2(FlatLight.Ambient, FlatLight.Diffuse), ShaderUniformDataType.Vec2);
        return program;
    }

    public static Kind KindOf(string shaderName) => shaderName switch
    {
        Engine.ShaderContract.TextureAlpha => Kind.Picture,
        Engine.ShaderContract.Background => Kind.Background,
        _ => Kind.Flat,
    };

    /// <summary>The program a material draws with.</summary>
    public static Kind KindOf(Engine.Material material)
    {
        var kind = KindOf(material.ShaderName);
        return kind == Kind.Picture && material.MainTexture is null && PlatePattern.Of(material) != Engine.ShaderContract.PlainPattern ? Kind.Pattern : kind;
    }

    public GlProgram Program(Kind kind) => kind switch
    {
        Kind.Picture => Picture,
        Kind.Pattern => Pattern,
        Kind.Background => Background,
        _ => Flat,
    };

    public void Dispose()
    {
        foreach (var p in new[] { pattern, picture, flat, background, screen, opaque })
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        (pattern, picture, flat, background, screen, opaque) = (null, null, null, null, null, null);
    }

    /// <summary>A compiled program and its uniform locations (−1 for one the program does not use).</summary>
    public sealed class GlProgram
    {
        public GlProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("A GLSL 330 shader did not compile: the graphics driver needs OpenGL 3.3.");
            }

            Mvp = Location("mvp");
            Model = Location("matModel");
            Color = Location("colDiffuse");
            UvRect = Location("uvRect");
            UvRepeat = Location("uvRepeat");
            Pattern = Location("pattern");
            LeftColor = Location("leftColor");
            MiddleColor = Location("middleColor");
            FrontColor = Location("frontColor");
            HeightSpan = Location("heightSpan");

            // The picture sampler reads texture unit 0.
            var unit = 0;
            Raylib.SetShaderValue(Shader, Location("texture0"), unit, ShaderUniformDataType.Int);
        }

        public Shader Shader { get; }
        public uint Id => Shader.Id;
        public int Mvp { get; }
        public int Model { get; }
        public int Color { get; }
        public int UvRect { get; }
        public int UvRepeat { get; }
        public int Pattern { get; }
        public int LeftColor { get; }
        public int MiddleColor { get; }
        public int FrontColor { get; }
        public int HeightSpan { get; }

        private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
