using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// Draws what one camera sees into the bound target: clear; the opaque meshes, the merged static groups and then the
/// rest, each only where the camera's view reaches it and with the faces turned away left out; then transparent
/// meshes, sprites and particles back to front, drawn from both sides; then world labels facing the viewer. Meshes
/// face the viewer with their corners clockwise on screen (the host's handedness against the library's), so the
/// library's counter-clockwise faces are the ones culled.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly GpuResources gpu;
    private readonly LabelCache labels;
    private readonly LitProgram plain;
    private readonly InstancedMeshes instanced = new();
    private readonly Rl.Material material;
    private readonly List<(Renderer R, float Depth)> transparent = [];
    private readonly List<DrawItem> canvasItems = [];
    private readonly List<TextMesh> canvasTexts = [];

    public WorldRenderer(GpuResources gpu, LabelCache labels)
    {
        this.gpu = gpu;
        this.labels = labels;
        plain = new LitProgram(LitShader.Vertex, LitShader.Fragment);
        material = RlApi.LoadMaterialDefault();
        material.Shader = plain.Shader;
    }

    public WorldDrawOptions Options { get; set; } = new();

    /// <summary>Draw calls of meshes in the last frame, and how many of them were merged groups (for benchmarks).</summary>
    public (int Calls, int Groups, int Culled) LastFrame => (calls, groups, culled);

    private int calls, groups, culled;

    public void Dispose()
    {
        // The material's shader is ours; unload it once, and only the map array of the material.
        plain.Dispose();
        instanced.Dispose();
        RlApi.MemFree(material.Maps);
    }

    /// <summary>Starts counting a new frame's draw calls and frees what destroyed meshes held.</summary>
    public void BeginFrame()
    {
        calls = groups = culled = 0;
        instanced.Sweep();
    }

    /// <summary>Draws the camera into the currently bound target of the given size (pixels), from a sorted scene.</summary>
    public void Draw(Camera cam, RenderWorld world, WorldScene scene, int targetWidth, int targetHeight)
    {
        if (!Begin(cam, world, inCanvas: false, targetWidth, targetHeight, out var rect)) return;
        var view = new ViewVolume(cam);
        var batches = scene.Batches.All;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Meshes.Count == 0 || !cam.DrawsLayer(batch.Key.Layer)) continue;
            if (!view.Sees(batch.Bounds))
            {
                culled++;
                continue;
            }
            SetLook(batch.Key.Shading, batch.Key.Grey, Color.White, batch.Key.Texture);
            foreach (var mesh in batch.Meshes) DrawMesh(mesh, Matrix4x4.Identity);
            groups += batch.Meshes.Count;
        }
        var opaque = scene.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            if (!cam.DrawsLayer(item.Layer)) continue;
            if (Options.DrawCopies && item.Renderer is MeshRenderer && item.Mesh is { } mesh && InstancedMeshes.Takes(mesh)) DrawCopy(item, mesh, view);
            else DrawAlone(item, view);
        }
        calls += instanced.Flush(gpu, Convert.ToLibrary(cam.WorldToCameraMatrix * cam.ProjectionMatrix * Convert.DepthToOpenGl));
        transparent.Clear();
        var toCamera = cam.WorldToCameraMatrix;
        var seeThrough = scene.Transparent;
        for (var i = 0; i < seeThrough.Count; i++)
        {
            var r = seeThrough[i];
            if (cam.DrawsLayer(r.Entity.Layer)) transparent.Add((r, Vector3.Transform(r.Transform.Position, toCamera).Z));
        }
        DrawTransparent(cam);
        End(cam, targetWidth, targetHeight);
        DrawTexts(cam, scene.Texts, rect, targetHeight);
    }

    /// <summary>
    /// Draws renderers that sit inside a canvas (models and particles in a panel) with the canvas's camera, over what
    /// is drawn so far: only depth is cleared, so they show at their place in the interface's drawing order.
    /// </summary>
    public void DrawInCanvas(Camera cam, RenderWorld world, IReadOnlyList<Renderer> renderers, int targetWidth, int targetHeight)
    {
        if (!Begin(cam, world, inCanvas: true, targetWidth, targetHeight, out var rect)) return;
        var view = new ViewVolume(cam);
        var toCamera = cam.WorldToCameraMatrix;
        transparent.Clear();
        canvasTexts.Clear();
        var used = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.IsDestroyed || !cam.DrawsLayer(r.Entity.Layer)) continue;
            switch (r)
            {
                case TextMesh t:
                    canvasTexts.Add(t);
                    break;
                case MeshRenderer or SkinnedMeshRenderer when !(r.SharedMaterial ?? Rendering.Material.Default).Transparent:
                    if (used == canvasItems.Count) canvasItems.Add(new DrawItem(r));
                    var item = canvasItems[used++];
                    item.Reset(r);
                    DrawAlone(item, view);
                    break;
                default:
                    transparent.Add((r, Vector3.Transform(r.Transform.Position, toCamera).Z));
                    break;
            }
        }
        DrawTransparent(cam);
        End(cam, targetWidth, targetHeight);
        DrawTexts(cam, canvasTexts, rect, targetHeight);
    }

    /// <summary>Viewport, clear, the camera's matrices, depth and culling, lights; false when the camera covers no pixels.</summary>
    private bool Begin(Camera cam, RenderWorld world, bool inCanvas, int targetWidth, int targetHeight, out (int X, int Y, int W, int H) rect)
    {
        var r = cam.PixelRect;
        rect = ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        var (x, y, w, h) = rect;
        if (w <= 0 || h <= 0) return false;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        if (inCanvas) ClearDepth(x, y, w, h);
        else Clear(cam, x, y, w, h);

        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToLibrary(cam.ProjectionMatrix * Convert.DepthToOpenGl));
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToLibrary(cam.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        SetLights(world);
        return true;
    }

    private void End(Camera cam, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // The navigation view belongs to the world, not to the interface camera drawn over it.
        if (ReferenceEquals(cam, Camera.Main))
        {
            NavigationDebugDrawer.Draw(Host.Current);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>Transparent meshes, sprites and particles, farthest first within each sorting order, seen from both sides.</summary>
    private void DrawTransparent(Camera cam)
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (a, b) => a.R.SortingOrder != b.R.SortingOrder ? a.R.SortingOrder.CompareTo(b.R.SortingOrder) : b.Depth.CompareTo(a.Depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in transparent)
        {
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case ParticleEmitter p: DrawParticles(p, cam); break;
                case MeshRenderer or SkinnedMeshRenderer:
                    Rlgl.DrawRenderBatchActive();
                    DrawTransparentMesh(r);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Queues an opaque mesh to be drawn among the copies of its mesh, when its box reaches into the view.</summary>
    private void DrawCopy(DrawItem item, Mesh mesh, in ViewVolume view)
    {
        if (!view.Sees(WorldScene.WorldBounds(GpuResources.LocalBounds(mesh), item.Matrix)))
        {
            culled++;
            return;
        }
        instanced.Add(mesh, item.Material ?? Rendering.Material.Default, item.Matrix, item.Matrix.GetDeterminant() < 0);
    }

    /// <summary>An opaque mesh drawn on its own, when its box reaches into the view.</summary>
    private void DrawAlone(DrawItem item, in ViewVolume view)
    {
        if (!TryUpload(item.Renderer, item.Mesh, out var mesh)) return;
        if (!view.Sees(WorldScene.WorldBounds(mesh.Bounds, item.Matrix)))
        {
            culled++;
            return;
        }
        var mat = item.Material ?? Rendering.Material.Default;
        SetLook(mat.Shading, mat.Grey, mat.Color, mat.MainTexture);
        // A mirroring matrix turns the faces inside out: the other side is culled for it.
        var mirrored = item.Matrix.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        DrawMesh(mesh.Mesh, item.Matrix);
        if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    private void DrawTransparentMesh(Renderer r)
    {
        if (!TryUpload(r, (r as MeshRenderer)?.Mesh, out var mesh)) return;
        var mat = r.SharedMaterial ?? Rendering.Material.Default;
        SetLook(mat.Shading, mat.Grey, mat.Color, mat.MainTexture);
        DrawMesh(mesh.Mesh, AnimatorPose.DrawMatrix(r.Transform));
    }

    /// <summary>The device mesh a renderer draws: its filter's mesh, or a skinned renderer's deformed one.</summary>
    private bool TryUpload(Renderer r, Mesh? filterMesh, out GpuMesh mesh)
    {
        switch (r)
        {
            case MeshRenderer when filterMesh is { IsDestroyed: false }:
                mesh = gpu.MeshFor(filterMesh);
                return true;
            case SkinnedMeshRenderer s when s.SharedMesh is { IsDestroyed: false }:
                mesh = gpu.MeshFor(s);
                return true;
            default:
                mesh = default;
                return false;
        }
    }

    private void DrawMesh(Rl.Mesh mesh, in Matrix4x4 world)
    {
        RlApi.DrawMesh(mesh, material, Convert.ToLibrary(world));
        calls++;
    }

    /// <summary>The shader's switches and the material's colour and texture.</summary>
    private void SetLook(MaterialShading shading, bool isGrey, Color color, Texture? texture)
    {
        plain.SetShading(shading == MaterialShading.Lit, isGrey);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Convert.ToLibrary(color);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = gpu.TextureFor(texture);
    }

    /// <summary>Queues the labels a camera will show, so the label picture is drawn before the frame starts.</summary>
    public void WantLabels(Camera cam, IReadOnlyList<TextMesh> texts)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (Options.CacheLabels && cam.DrawsLayer(t.Entity.Layer) && LabelCache.KeyFor(t, cam, out _) is { } key) labels.Want(key);
        }
    }

    private void DrawTexts(Camera cam, IReadOnlyList<TextMesh> texts, (int X, int Y, int W, int H) rect, int targetHeight)
    {
        if (texts.Count == 0) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, rect.Y, rect.W, rect.H);
        // Labels in the picture first, blended as the premultiplied coverage they are; the rest glyph by glyph.
        RlApi.BeginBlendMode(Rl.BlendMode.AlphaPremultiply);
        var direct = false;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!cam.DrawsLayer(t.Entity.Layer) || LabelCache.KeyFor(t, cam, out var screen) is not { } key) continue;
            if (!Options.CacheLabels || !labels.Draw(key, screen, t.Anchor, t.Color, targetHeight)) direct = true;
        }
        RlApi.EndBlendMode();
        for (var i = 0; direct && i < texts.Count; i++)
        {
            var t = texts[i];
            if (!cam.DrawsLayer(t.Entity.Layer) || LabelCache.KeyFor(t, cam, out var screen) is not { } key) continue;
            if (!Options.CacheLabels || !labels.Has(key)) labels.DrawDirect(key, screen, t.Anchor, t.Color, targetHeight);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static void ClearDepth(int x, int y, int w, int h)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private static void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var (r, g, b, a) = cam.BackgroundColor.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        if (cam.ClearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private void SetLights(RenderWorld world)
    {
        Span<float> dirs = stackalloc float[LitShader.MaxLights * 3];
        Span<float> cols = stackalloc float[LitShader.MaxLights * 3];
        var n = 0;
        var ambient = Vector3.Zero;
        var anyAmbient = false;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Type == LightType.Ambient) { ambient += c; anyAmbient = true; continue; }
            if (n == LitShader.MaxLights) continue;
            Put(dirs, n, Vector3.Normalize(l.Direction));
            Put(cols, n, c);
            n++;
        }
        var d = world.Defaults;
        if (n == 0 && !anyAmbient)
        {
            Put(dirs, 0, d.SunDirection);
            Put(cols, 0, new Vector3(d.SunColor.R, d.SunColor.G, d.SunColor.B) * d.SunIntensity);
            n = 1;
        }
        if (!anyAmbient) ambient = new Vector3(d.Ambient.R, d.Ambient.G, d.Ambient.B);
        plain.SetLights(dirs, cols, n, ambient);
        instanced.Program.SetLights(dirs, cols, n, ambient);

        static void Put(Span<float> into, int i, Vector3 v)
        {
            into[i * 3] = v.X;
            into[i * 3 + 1] = v.Y;
            into[i * 3 + 2] = v.Z;
        }
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite;
        Rl.Texture2D tex;
        float u0 = 0, u1 = 1, vBottom = 1, vTop = 0;
        var pivot = new Vector2(0.5f, 0.5f);
        if (sprite is not null && !sprite.IsDestroyed)
        {
            tex = gpu.TextureFor(sprite.Texture);
            var r = sprite.Rect;
            u0 = r.XMin / sprite.Texture.Width;
            u1 = r.XMax / sprite.Texture.Width;
            vBottom = 1f - r.YMin / sprite.Texture.Height;
            vTop = 1f - r.YMax / sprite.Texture.Height;
            // Render textures sit upside down on the device.
            if (sprite.Texture is RenderTexture) (vBottom, vTop) = (1 - vBottom, 1 - vTop);
            pivot = sprite.Pivot;
        }
        else
        {
            tex = gpu.TextureFor(null);
        }
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY) (vBottom, vTop) = (vTop, vBottom);
        var size = s.Size;
        var m = AnimatorPose.DrawMatrix(s.Transform);
        var x0 = -pivot.X * size.X;
        var x1 = (1 - pivot.X) * size.X;
        var y0 = -pivot.Y * size.Y;
        var y1 = (1 - pivot.Y) * size.Y;
        var (cr, cg, cb, ca) = s.Color.ToBytes();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        Corner(new Vector3(x0, y0, 0), u0, vBottom);
        Corner(new Vector3(x1, y0, 0), u1, vBottom);
        Corner(new Vector3(x1, y1, 0), u1, vTop);
        Corner(new Vector3(x0, y1, 0), u0, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector3 local, float u, float v)
        {
            var p = Vector3.Transform(local, m);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private static void DrawParticles(ParticleEmitter e, Camera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Rl.DrawMode.Quads);
        var particles = e.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var half = e.SizeAt(p) * 0.5f;
            var (r, g, b, a) = e.ColorAt(p).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Vertex(p.Position - right * half - up * half, 0, 1);
            Vertex(p.Position + right * half - up * half, 1, 1);
            Vertex(p.Position + right * half + up * half, 1, 0);
            Vertex(p.Position - right * half + up * half, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector3 v, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }
}
