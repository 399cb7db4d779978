/*
 * Replays a fixed list of mesh draws taken from one snapshot of the scene. The constructor does
 * the per-mesh work once: it looks up GPU meshes, programs and textures, builds one raylib
 * material per source material, and stores matrices and uniforms as calls. Draw then walks that
 * list in the order it was given, so a later change to the camera or a transform doesn't show. The
 * calls hold handles from the mesh, shader and texture caches, so these must stay loaded for as
 * long as Draw is used. Dispose ends the object's use.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Material = Raylib_cs.Material;

namespace Vantor.FrameBench;

/// <summary>
/// The reference the game's frame is measured against: the meshes the scene renderer draws, in
/// its order, with its programs, pictures and uniforms, but drawn the way a bare raylib program
/// draws them: uniforms set by <c>SetShaderValue</c> and each mesh through <c>DrawMesh</c>. No
/// engine tick, no UI, nothing moves.
/// </summary>
public sealed unsafe class BareFrame : IDisposable
{
    private readonly List<Call> calls = new();
    private readonly List<Material> materials = new();
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 projection;
    private readonly Raylib_cs.Color clear;

    public BareFrame(Camera? camera, IEnumerable<SceneRenderer.DrawnMesh> drawn, MeshCache meshes, ShaderLibrary shaders, TextureCache textures)
    {
        // Alpha is forced to 1, so the target is cleared opaque whatever the camera's colour
        // holds. With no camera the clear is black and the call list stays empty.
        clear = GlSpace.Color((camera?.BackgroundColor ?? Engine.Color.Black) with { A = 1 });
        if (camera is null)
        {
            return;
        }

        view = GlSpace.View(camera);
        projection = GlSpace.Projection(camera);
        var made = new Dictionary<Engine.Material, int>();
        foreach (var (mesh, source, kind, world, pass) in drawn)
        {
            // A mesh the cache gives no GPU copy for is left out, so Count can be lower than the
            // number of meshes passed in.
            if (meshes.Get(mesh) is not { } gpuMesh)
            {
                continue;
            }

            var program = shaders.Program(kind);
            var (texture, rect) = kind == ShaderLibrary.Kind.Picture ? textures.Get(source.MainTexture) : (textures.White, new Vector4(0, 0, 1, 1));
            // Keyed by the source material, so meshes that share one also share a single allocated
            // map array, which Dispose then frees once.
            if (!made.TryGetValue(source, out var index))
            {
                var material = Raylib.LoadMaterialDefault();
                material.Shader = program.Shader;
                // Maps is a pointer, so these writes land in the array that the struct copy kept
                // in the list also points to.
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = kind == ShaderLibrary.Kind.Background ? Raylib_cs.Color.White : GlSpace.Color(source.Color);
                index = materials.Count;
                materials.Add(material);
                made.Add(source, index);
            }

            var uniforms = kind switch
            {
                ShaderLibrary.Kind.Picture => new Uniforms(rect, source.MainTexture is { Repeat: true } ? 1 : 0, 0),
                ShaderLibrary.Kind.Pattern => new Uniforms(rect, 0, PlatePattern.Of(source)),
                ShaderLibrary.Kind.Background => new Uniforms(GlSpace.Vector(source.GetColor(ShaderContract.LeftColor)),
                    GlSpace.Vector(source.GetColor(ShaderContract.MidleColor)), GlSpace.Vector(source.GetColor(ShaderContract.FrontColor))),
                _ => new Uniforms(new Vector2(mesh.Bounds.Min.Y, mesh.Bounds.Max.Y)),
            };
            calls.Add(new Call(gpuMesh, index, kind, program, GlSpace.Model(world), pass, uniforms));
        }
    }

    /// <summary>Meshes drawn per frame.</summary>
    public int Count => calls.Count;

    /// <summary>The frame, into the current drawing target.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(clear);
        // Flushes geometry still waiting in raylib's batch, which would otherwise be drawn with
        // the matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Pairs with the pop inside EndMode3D, which puts the caller's projection back.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        // Matches no pass handled below, so the first call sets the depth state.
        var pass = -1;
        foreach (var call in calls)
        {
            // Depth state changes only where the pass does: passes 0, 0, 1, 2 switch it three
            // times. Pass 0 neither tests nor writes depth, pass 1 does both, and later ones test
            // without writing.
            if (call.Pass != pass)
            {
                pass = call.Pass;
                if (pass == 0)
                {
                    Rlgl.DisableDepthTest();
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.EnableDepthTest();
                    if (pass == 1)
                    {
                        Rlgl.EnableDepthMask();
                    }
                    else
                    {
                        Rlgl.DisableDepthMask();
                    }
                }
            }

            var shader = call.Program.Shader;
            var u = call.Uniforms;
            // A program keeps its uniform values between draws, so each call sets its own again;
            // otherwise a mesh would take those of the last one drawn with that program.
            switch (call.Kind)
            {
                case ShaderLibrary.Kind.Picture:
                    Raylib.SetShaderValue(shader, call.Program.UvRect, u.A, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, call.Program.UvRepeat, u.Repeat, ShaderUniformDataType.Int);
                    break;
                case ShaderLibrary.Kind.Pattern:
                    Raylib.SetShaderValue(shader, call.Program.Pattern, u.Pattern, ShaderUniformDataType.Int);
                    break;
                case ShaderLibrary.Kind.Background:
                    Raylib.SetShaderValue(shader, call.Program.LeftColor, u.A, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, call.Program.MiddleColor, u.B, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(shader, call.Program.FrontColor, u.C, ShaderUniformDataType.Vec4);
                    break;
                default:
                    Raylib.SetShaderValue(shader, call.Program.HeightSpan, u.Span, ShaderUniformDataType.Vec2);
                    break;
            }

            Raylib.DrawMesh(call.Mesh, materials[call.Material], call.Transform);
        }

        // The last pass may have left depth writes off, and OpenGL's depth clear obeys that mask,
        // so the next frame's clear would leave old depth behind.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        // The programs and pictures belong to the renderer's caches: only the map arrays are ours.
        foreach (var material in materials)
        {
            Raylib.MemFree(material.Maps);
        }

        // Emptying the list keeps a second Dispose from freeing the same arrays again.
        materials.Clear();
        calls.Clear();
    }

    /// <summary>
    /// One shape for all kinds, with unused fields left at zero: A carries the texture rectangle
    /// for a picture but the left colour for a background.
    /// </summary>
    private readonly record struct Uniforms(Vector4 A, Vector4 B, Vector4 C, Vector2 Span, int Repeat, int Pattern)
    {
        public Uniforms(Vector4 rect, int repeat, int pattern) : this(rect, default, default, default, repeat, pattern) { }

        public Uniforms(Vector4 left, Vector4 middle, Vector4 front) : this(left, middle, front, default, 0, 0) { }

        public Uniforms(Vector2 span) : this(default, default, default, span, 0, 0) { }
    }

    /// <summary>
    /// Material is an index into the materials list, and Pass picks the depth state in Draw.
    /// </summary>
    private readonly record struct Call(Raylib_cs.Mesh Mesh, int Material, ShaderLibrary.Kind Kind, ShaderLibrary.GlProgram Program, Matrix4x4 Transform, int Pass, Uniforms Uniforms);
}
