using System.Numerics;
using Raylib_cs;
using Vantor.Engine;
using Transform = Vantor.Engine.Transform;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the shown mesh renderers of a scene through its main camera, in three passes:
/// backdrops ("Vantor/Background") first without depth; then opaque meshes with depth (by
/// <see cref="Engine.Material.RenderOrder"/>); then see-through ones ("Vantor/Texture Alpha", or a
/// colour with alpha below 1) from back to front with depth test but no depth writes, ties at one
/// place broken by render order. The tile plates, a hair apart above the cube tops, so never fight.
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

    public SceneRenderer(ShaderLibrary shaders, MeshCache meshes, TextureCache textures)
    {
        this.shaders = shaders;
        this.meshes = meshes;
        this.textures = textures;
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
        foreach (var root in scene.Roots)
        {
            Visit(root.Transform, forward, eye, ref seq);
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

    /// <summary>The 3-D passes, inside the current drawing target.</summary>
    public void Draw(Camera? camera)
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

        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        foreach (var item in backdrops)
        {
            DrawItem(item);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        foreach (var item in opaque)
        {
            DrawItem(item);
        }

        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            DrawItem(item);
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void Visit(Transform t, Vector3 forward, Vector3 eye, ref int seq)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf)
        {
            return;
        }

        Engine.MeshRenderer? renderer = null;
        Engine.Mesh? mesh = null;
        foreach (var c in o.Components)
        {
            switch (c)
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

        if (renderer is { Enabled: true, Material: { } material } && mesh is not null)
        {
            var world = t.WorldMatrix;
            var kind = ShaderLibrary.KindOf(material.ShaderName);
            var depth = Vector3.Dot(new Vector3(world.M41, world.M42, world.M43) - eye, forward);
            var item = new Item(mesh, material, kind, world, (long)MathF.Floor(depth / SamePlace), material.RenderOrder, seq++);
            if (kind == ShaderLibrary.Kind.Background)
            {
                backdrops.Add(item);
            }
            else if (kind == ShaderLibrary.Kind.Texture || material.Color.A < 0.999f)
            {
                transparent.Add(item);
            }
            else
            {
                opaque.Add(item);
            }
        }

        foreach (var child in t.Children)
        {
            Visit(child, forward, eye, ref seq);
        }
    }

    private unsafe void DrawItem(in Item item)
    {
        if (meshes.Get(item.Mesh) is not { } gpuMesh)
        {
            return;
        }

        var material = shaders.For(item.Kind);
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = Raylib_cs.Color.White;
        map->Texture = textures.White;
        var m = item.Material;
        switch (item.Kind)
        {
            case ShaderLibrary.Kind.Texture:
                var texture = m.MainTexture;
                var (gpuTexture, rect) = textures.Get(texture);
                map->Texture = gpuTexture;
                map->Color = GlSpace.Color(m.Color);
                Raylib.SetShaderValue(material.Shader, shaders.UvRect, rect, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(material.Shader, shaders.UvRepeat, texture is { Repeat: true } ? 1 : 0, ShaderUniformDataType.Int);
                break;
            case ShaderLibrary.Kind.Background:
                Raylib.SetShaderValue(material.Shader, shaders.LeftColor, GlSpace.Vector(m.GetColor(BackgroundGradient.LeftColor)), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(material.Shader, shaders.MiddleColor, GlSpace.Vector(m.GetColor(BackgroundGradient.MidleColor)), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(material.Shader, shaders.FrontColor, GlSpace.Vector(m.GetColor(BackgroundGradient.FrontColor)), ShaderUniformDataType.Vec4);
                break;
            default:
                map->Color = GlSpace.Color(m.Color);
                break;
        }

        Raylib.DrawMesh(gpuMesh, material, GlSpace.Model(item.World));
        LastDrawCount++;
    }

    private readonly record struct Item(Engine.Mesh Mesh, Engine.Material Material, ShaderLibrary.Kind Kind, Matrix4x4 World, long DepthKey, int Order, int Seq);
}
