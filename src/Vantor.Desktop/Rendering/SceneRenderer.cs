using System.Numerics;
using Raylib_cs;
using Vantor.Engine;
using Transform = Vantor.Engine.Transform;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the shown mesh renderers of a scene through its main camera, in three passes: opaque
/// meshes with depth (by <see cref="Engine.Material.RenderOrder"/>); backdrops
/// ("Vantor/Background") at the far plane, behind everything, where no opaque mesh drew; then
/// see-through ones ("Vantor/Texture Alpha", or a
/// colour with alpha below 1 under the renderer's tint, such as a fading tile) from back to front
/// with depth test but no depth writes, ties at one place broken by render order. A renderer
/// tinted fully transparent is not drawn. The tile plates, a hair apart above the cube tops, so never fight.
/// World matrices are built down the tree once per frame, and meshes are drawn through rlgl
/// directly: the program, texture and vertex array change only when the next mesh needs others.
/// </summary>
public sealed class SceneRenderer
{
    // Depths closer than this count as one place, where the render order decides.
    private const float SamePlace = 1e-4f;

    private readonly ShaderLibrary shaders;
    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly List<Item> backdrops = new();
    private readonly List<Item> opaque = new();
    private readonly List<Item> transparent = new();
    private readonly Dictionary<long, (int Version, Vector3 Size)> sizes = new();

    // The three passes: backdrops, opaque, see-through (Draw puts the backdrops after the opaque meshes).
    private readonly List<Item>[] passes;
    private Matrix4x4 viewProjection;
    private BoundState state;

    public SceneRenderer(ShaderLibrary shaders, MeshCache meshes, TextureCache textures)
    {
        this.shaders = shaders;
        this.meshes = meshes;
        this.textures = textures;
        passes = [backdrops, opaque, transparent];
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>The shown line renderers found while collecting, for the line pass.</summary>
    public List<Engine.LineRenderer> Lines { get; } = new();

    /// <summary>Collects what is shown; call before <see cref="Draw"/> (and before any render-texture pass).</summary>
    public void Collect(Scene scene)
    {
        backdrops.Clear();
        opaque.Clear();
        transparent.Clear();
        Lines.Clear();
        var camera = scene.MainCamera;
        if (camera is null || !camera.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var forward = camera.Transform.Forward;
        var eye = camera.Transform.Position;
        var seq = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform, Matrix4x4.Identity, forward, eye, ref seq);
        }

        opaque.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        transparent.Sort(static (a, b) =>
        {
            if (a.DepthKey != b.DepthKey)
            {
                return b.DepthKey.CompareTo(a.DepthKey);
            }

            return a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
        });
    }

    /// <summary>
    /// Starts preparing the pictures of what was collected that are not loaded yet, and tells the
    /// texture cache how large each is drawn in a window <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public void WantPictures(Camera? camera, float screenHeight)
    {
        var pixelsPerUnit = camera is { OrthographicSize: > 0 } ? screenHeight / (2 * camera.OrthographicSize) : 0;
        foreach (var list in passes)
        {
            foreach (var item in list)
            {
                if (item.Material.MainTexture is not { } picture)
                {
                    continue;
                }

                textures.Want(picture);

                // The mesh's longest side as the camera shows it face on: a tilted or turned
                // picture covers no more pixels than that.
                var size = Size(item.Mesh);
                var w = item.World;
                var longest = MathF.Max(
                    MathF.Max(size.X * new Vector3(w.M11, w.M12, w.M13).Length(), size.Y * new Vector3(w.M21, w.M22, w.M23).Length()),
                    size.Z * new Vector3(w.M31, w.M32, w.M33).Length()) * pixelsPerUnit;
                textures.Need(picture, longest, longest);
            }
        }
    }

    // A mesh's size along its own axes, measured once per version of it.
    private Vector3 Size(Engine.Mesh mesh)
    {
        if (sizes.TryGetValue(mesh.Id, out var known) && known.Version == mesh.Version)
        {
            return known.Size;
        }

        if (sizes.Count > 512)
        {
            sizes.Clear();
        }

        var size = Bounds.FromPoints(mesh.Vertices).Size;
        sizes[mesh.Id] = (mesh.Version, size);
        return size;
    }

    /// <summary>The 3-D passes, inside the current drawing target; with <paramref name="backdropsOnly"/> the first alone.</summary>
    public void Draw(Camera? camera, bool backdropsOnly = false)
    {
        LastDrawCount = 0;
        if (camera is null || !camera.GameObject.ActiveInHierarchy)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(GlSpace.Projection(camera));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlSpace.View(camera));

        // From the engine's world to clip space: world · mirror · view · projection (row vectors).
        viewProjection = GlSpace.Mirror * Matrix4x4.Transpose(GlSpace.View(camera)) * Matrix4x4.Transpose(GlSpace.Projection(camera));
        state = default;

        // The backdrops lie at the far plane (see ShaderLibrary): after the opaque meshes, under the
        // depth test and writing no depth, they cover what the meshes left, as if drawn first.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        foreach (var item in backdropsOnly ? [] : opaque)
        {
            DrawItem(item);
        }

        Rlgl.DisableDepthMask();
        foreach (var item in backdrops)
        {
            DrawItem(item);
        }

        foreach (var item in backdropsOnly ? [] : transparent)
        {
            DrawItem(item);
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Raylib.EndMode3D();
    }

    /// <summary>What <see cref="Draw"/> would draw from the last collect, pass by pass: backdrops (which it draws behind the opaque meshes, after them), opaque, see-through.</summary>
    public IEnumerable<DrawnMesh> Drawn()
    {
        for (var pass = 0; pass < passes.Length; pass++)
        {
            foreach (var item in passes[pass])
            {
                yield return new DrawnMesh(item.Mesh, item.Material, item.Kind, item.World, pass) { Tint = item.Tint };
            }
        }
    }

    private void Visit(Transform t, in Matrix4x4 parentWorld, Vector3 forward, Vector3 eye, ref int seq)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf)
        {
            return;
        }

        // Indexed loops: no enumerator is allocated per object and frame.
        Engine.MeshRenderer? renderer = null;
        Engine.Mesh? mesh = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Engine.MeshRenderer r:
                    renderer = r;
                    break;
                case MeshFilter f:
                    mesh = f.SharedMesh;
                    break;
                case Engine.LineRenderer line:
                    Lines.Add(line);
                    break;
            }
        }

        // The same product as Transform.WorldMatrix, each parent's taken once per frame.
        var world = t.LocalMatrix * parentWorld;
        if (renderer is { Enabled: true, Material: { } material } && mesh is not null)
        {
            var kind = ShaderLibrary.KindOf(material);
            var tint = renderer.Tint;
            var depth = Vector3.Dot(new Vector3(world.M41, world.M42, world.M43) - eye, forward);
            var item = new Item(mesh, material, kind, world, tint, (long)MathF.Floor(depth / SamePlace), material.RenderOrder, seq++);
            if (kind == ShaderLibrary.Kind.Background)
            {
                backdrops.Add(item);
            }
            else if (tint.A > 0f)
            {
                // A renderer faded out draws nothing.
                var seeThrough = kind is ShaderLibrary.Kind.Picture or ShaderLibrary.Kind.Pattern || material.Color.A * tint.A < 0.999f;
                (seeThrough ? transparent : opaque).Add(item);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], world, forward, eye, ref seq);
        }
    }

    // One mesh with its material's uniforms. The program, texture and vertex array stay bound
    // from one draw to the next and change only when the item needs others.
    private unsafe void DrawItem(in Item item)
    {
        if (meshes.Get(item.Mesh) is not { } gpuMesh)
        {
            return;
        }

        var program = shaders.Program(item.Kind);
        if (state.Program != program.Id)
        {
            Rlgl.EnableShader(program.Id);
            state.Program = program.Id;
        }

        var m = item.Material;
        var texture = textures.White;
        var color = GlSpace.Vector(Engine.MeshRenderer.Tinted(m.Color, item.Tint));
        switch (item.Kind)
        {
            case ShaderLibrary.Kind.Picture:
                var (gpuTexture, rect) = textures.Get(m.MainTexture);
                texture = gpuTexture;
                var repeat = m.MainTexture is { Repeat: true } ? 1 : 0;
                Rlgl.SetUniform(program.UvRect, &rect, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(program.UvRepeat, &repeat, (int)ShaderUniformDataType.Int, 1);
                break;
            case ShaderLibrary.Kind.Pattern:
                var pattern = PlatePattern.Of(m);
                Rlgl.SetUniform(program.Pattern, &pattern, (int)ShaderUniformDataType.Int, 1);
                break;
            case ShaderLibrary.Kind.Background:
                var left = GlSpace.Vector(m.GetColor(ShaderContract.LeftColor));
                var middle = GlSpace.Vector(m.GetColor(ShaderContract.MidleColor));
                var front = GlSpace.Vector(m.GetColor(ShaderContract.FrontColor));
                Rlgl.SetUniform(program.LeftColor, &left, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(program.MiddleColor, &middle, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(program.FrontColor, &front, (int)ShaderUniformDataType.Vec4, 1);
                color = Vector4.One;
                break;
            default:
                var bounds = item.Mesh.Bounds;
                var span = new Vector2(bounds.Min.Y, bounds.Max.Y);
                Rlgl.SetUniform(program.HeightSpan, &span, (int)ShaderUniformDataType.Vec2, 1);
                break;
        }

        if (state.Texture != texture.Id)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            state.Texture = texture.Id;
        }

        if (state.VertexArray != gpuMesh.VaoId)
        {
            Rlgl.EnableVertexArray(gpuMesh.VaoId);
            state.VertexArray = gpuMesh.VaoId;
        }

        Rlgl.SetUniform(program.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        if (program.Model >= 0)
        {
            Rlgl.SetUniformMatrix(program.Model, GlSpace.Model(item.World));
        }

        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(item.World * viewProjection));
        Rlgl.DrawVertexArrayElements(0, gpuMesh.TriangleCount * 3, null);
        LastDrawCount++;
    }

    private struct BoundState
    {
        public uint Program;
        public uint Texture;
        public uint VertexArray;
    }

    /// <summary>A mesh as drawn: its material, program, world matrix and pass (0 backdrops, 1 opaque, 2 see-through).</summary>
    public readonly record struct DrawnMesh(Engine.Mesh Mesh, Engine.Material Material, ShaderLibrary.Kind Kind, Matrix4x4 World, int Pass)
    {
        /// <summary>Its renderer's tint over the material's colour (backdrops ignore it).</summary>
        public Engine.Color Tint { get; init; }
    }

    private readonly record struct Item(Engine.Mesh Mesh, Engine.Material Material, ShaderLibrary.Kind Kind, Matrix4x4 World, Engine.Color Tint, long DepthKey, int Order, int Seq);
}
