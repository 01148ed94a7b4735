/*
 * Replays a snapshot of a host's world through direct library calls, as a measure to hold the
 * host's own drawing against. The constructor loads the shader, fixes the camera matrices and the
 * light, and turns the renderers into Items and Labels. DrawFrame then works from those lists
 * alone, so later changes to the camera, lights or objects do not show. Construction, drawing and
 * Dispose all need the window's graphics context to be open.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace WorldDraw.Benchmarks;

/// <summary>
/// The same scene drawn the way a plain program on the library draws it: its own copy of every mesh, one draw call
/// per object with the same lit shader, the labels drawn as text each frame, straight to the window. The scene is
/// read from the host's world once; each frame only the matrices of turning objects are made again.
/// </summary>
public sealed unsafe class BareDrawing : IDisposable
{
    private readonly Rl.Shader shader;
    /// <summary>
    /// One material serves all objects. Its Maps field points to native memory, which is why
    /// DrawFrame can change the colour through a readonly field.
    /// </summary>
    private readonly Rl.Material material;
    private readonly List<Item> items = [];
    private readonly List<Label> labels = [];
    private readonly Matrix4x4 projection;
    private readonly Matrix4x4 view;
    private readonly Rl.Color background;

    public BareDrawing(Camera camera, RenderWorld world, FontAtlases fonts, Func<Renderer, float>? turnRate = null)
    {
        shader = RlApi.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        material = RlApi.LoadMaterialDefault();
        material.Shader = shader;
        // The extra matrix maps depth from the 0 to 1 range to the -1 to 1 range OpenGL expects,
        // as z' = 2z - w: 0 becomes -1 and 1 stays 1. The transpose is needed because
        // System.Numerics keeps translation in the last row and the library in the last column.
        projection = Matrix4x4.Transpose(camera.ProjectionMatrix * new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1));
        view = Matrix4x4.Transpose(camera.WorldToCameraMatrix);
        var (r, g, b, a) = camera.BackgroundColor.ToBytes();
        background = new Rl.Color(r, g, b, a);
        SetLights(world);
        // Renderers that share a mesh share one upload, which Dispose relies on when it frees
        // them.
        var uploaded = new Dictionary<Mesh, Rl.Mesh>();
        foreach (var renderer in world.Renderers)
        {
            // Renderers of other types, and mesh renderers without a mesh, are passed over.
            switch (renderer)
            {
                case MeshRenderer { Mesh: { } mesh } m:
                    if (!uploaded.TryGetValue(mesh, out var gpu)) uploaded[mesh] = gpu = Upload(mesh);
                    var t = m.Transform;
                    var (cr, cg, cb, ca) = (m.SharedMaterial ?? Engine.Rendering.Material.Default).Color.ToBytes();
                    // Local values are used as world values, which holds for objects whose parents
                    // do not move, turn or scale them. Without a turnRate function the rate is 0
                    // and the object stands still.
                    items.Add(new Item(gpu, t.LocalPosition, t.LocalRotation, t.LocalScale, turnRate?.Invoke(m) ?? 0, new Rl.Color(cr, cg, cb, ca)));
                    break;
                case TextMesh text:
                    var p = camera.WorldToScreenPoint(text.Transform.Position);
                    var height = text.LineHeight * camera.PixelRect.Height / (2f * camera.OrthographicSize);
                    var atlas = fonts.GetFor(text.Font ?? Font.Default!, text.Text, (int)MathF.Ceiling(height));
                    var size = RlApi.MeasureTextEx(atlas, text.Text, height, 0);
                    var (tr, tg, tb, ta) = text.Color.ToBytes();
                    // Screen points count up from the bottom while the library draws down from the
                    // top, hence the flip. Taking off half the measured size centres the text on
                    // its point.
                    labels.Add(new Label(atlas, text.Text, new Vector2(p.X - size.X / 2, camera.PixelRect.Height - p.Y - size.Y / 2), height, new Rl.Color(tr, tg, tb, ta)));
                    break;
            }
        }
    }

    public int Objects => items.Count;

    /// <summary>One frame at a time since the start, with objects turned by their rate.</summary>
    public void DrawFrame(float time, Action? beforeShow = null)
    {
        RlApi.BeginDrawing();
        RlApi.ClearBackground(background);
        // Draws what is still queued, which would otherwise come out under the matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        // Saves the library's pixel projection, which the labels need again after the PopMatrix
        // below.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        // The host's meshes face the viewer clockwise.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        foreach (var item in items)
        {
            // The angle comes from the total time, so no error builds up over frames: rate 2 at
            // 1.5 s is 3 radians. With the turn on the right it is applied first, so the object
            // spins about its own upright axis.
            var turn = item.TurnRate == 0 ? item.Rotation : item.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.TurnRate * time);
            var model = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(item.Position);
            // The material is shared, so the colour has to be written before each draw.
            material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = item.Color;
            RlApi.DrawMesh(item.Mesh, material, Matrix4x4.Transpose(model));
        }
        // Puts culling, depth test and matrices back to what the library's 2D text drawing
        // expects.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        foreach (var l in labels) RlApi.DrawTextEx(l.Font, l.Text, l.TopLeft, l.Height, 0, l.Color);
        if (beforeShow is not null)
        {
            // Text is only queued until the batch is drawn, so without this the callback would
            // find a frame without its last labels.
            Rlgl.DrawRenderBatchActive();
            beforeShow();
        }
        RlApi.EndDrawing();
    }

    public void Dispose()
    {
        // Several items can hold the same mesh, and unloading it twice would free its memory
        // twice. The font atlases come from the caller's FontAtlases and are not released here.
        foreach (var mesh in items.Select(i => i.Mesh).DistinctBy(m => m.VaoId)) RlApi.UnloadMesh(mesh);
        RlApi.UnloadShader(shader);
        RlApi.MemFree(material.Maps);
    }

    /// <summary>
    /// Uses the first light of the world, or the world's defaults if it has none. Intensity is
    /// multiplied into the colour, so the shader gets no separate value for it. The uniforms stay
    /// with the shader, so setting them once serves every frame.
    /// </summary>
    private void SetLights(RenderWorld world)
    {
        var sun = world.Lights.FirstOrDefault();
        var direction = sun is null ? world.Defaults.SunDirection : Vector3.Normalize(sun.Direction);
        var color = sun is null ? world.Defaults.SunColor : sun.Color;
        var intensity = sun is null ? world.Defaults.SunIntensity : sun.Intensity;
        var ambient = world.Defaults.Ambient;
        Span<float> dirs = stackalloc float[LitShader.MaxLights * 3];
        Span<float> colors = stackalloc float[LitShader.MaxLights * 3];
        (dirs[0], dirs[1], dirs[2]) = (direction.X, direction.Y, direction.Z);
        (colors[0], colors[1], colors[2]) = (color.R * intensity, color.G * intensity, color.B * intensity);
        RlApi.SetShaderValueV(shader, RlApi.GetShaderLocation(shader, "lightDirs"), dirs, Rl.ShaderUniformDataType.Vec3, LitShader.MaxLights);
        RlApi.SetShaderValueV(shader, RlApi.GetShaderLocation(shader, "lightColors"), colors, Rl.ShaderUniformDataType.Vec3, LitShader.MaxLights);
        RlApi.SetShaderValue(shader, RlApi.GetShaderLocation(shader, "lightCount"), 1, Rl.ShaderUniformDataType.Int);
        RlApi.SetShaderValue(shader, RlApi.GetShaderLocation(shader, "ambient"), new Vector3(ambient.R, ambient.G, ambient.B), Rl.ShaderUniformDataType.Vec3);
        RlApi.SetShaderValue(shader, RlApi.GetShaderLocation(shader, "lit"), 1, Rl.ShaderUniformDataType.Int);
        RlApi.SetShaderValue(shader, RlApi.GetShaderLocation(shader, "grey"), 0, Rl.ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The arrays are allocated with the library's own allocator because UnloadMesh frees them with
    /// it. The source needs a normal and a texture coordinate for every vertex.
    /// </summary>
    private static Rl.Mesh Upload(Mesh source)
    {
        var mesh = new Rl.Mesh
        {
            VertexCount = source.Vertices.Length,
            TriangleCount = source.Triangles.Length / 3,
            Vertices = (float*)RlApi.MemAlloc((uint)(source.Vertices.Length * 3 * sizeof(float))),
            Normals = (float*)RlApi.MemAlloc((uint)(source.Vertices.Length * 3 * sizeof(float))),
            TexCoords = (float*)RlApi.MemAlloc((uint)(source.Vertices.Length * 2 * sizeof(float))),
            Indices = (ushort*)RlApi.MemAlloc((uint)(source.Triangles.Length * sizeof(ushort))),
        };
        for (var i = 0; i < source.Vertices.Length; i++)
        {
            var (v, n, t) = (source.Vertices[i], source.Normals[i], source.Uv[i]);
            (mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]) = (v.X, v.Y, v.Z);
            (mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]) = (n.X, n.Y, n.Z);
            (mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]) = (t.X, 1f - t.Y);
        }
        // Indices are stored in 16 bits, so a mesh can use vertices up to number 65,535.
        for (var i = 0; i < source.Triangles.Length; i++) mesh.Indices[i] = (ushort)source.Triangles[i];
        // Writes the buffer ids into the struct, so it must come before the mesh is copied into
        // any Item.
        RlApi.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Copies of the mesh struct share the same native arrays and buffers; the item does not own
    /// them by itself.
    /// </summary>
    private readonly record struct Item(Rl.Mesh Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale, float TurnRate, Rl.Color Color);

    private readonly record struct Label(Rl.Font Font, string Text, Vector2 TopLeft, float Height, Rl.Color Color);
}
