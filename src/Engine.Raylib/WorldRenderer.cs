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
/// Draws what one camera sees into the bound target: clear, opaque meshes, then transparent meshes, sprites and
/// particles back to front, then world texts facing the viewer.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly GpuResources gpu;
    private readonly FontAtlases fonts;
    private readonly Rl.Shader shader;
    private readonly Rl.Material material;
    private readonly int locLightDirs, locLightColors, locLightCount, locAmbient, locLit, locGrey;
    private readonly List<(Renderer R, float Depth)> transparent = [];
    private readonly List<TextMesh> texts = [];

    public WorldRenderer(GpuResources gpu, FontAtlases fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
        shader = RlApi.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        locLightDirs = RlApi.GetShaderLocation(shader, "lightDirs");
        locLightColors = RlApi.GetShaderLocation(shader, "lightColors");
        locLightCount = RlApi.GetShaderLocation(shader, "lightCount");
        locAmbient = RlApi.GetShaderLocation(shader, "ambient");
        locLit = RlApi.GetShaderLocation(shader, "lit");
        locGrey = RlApi.GetShaderLocation(shader, "grey");
        material = RlApi.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Dispose()
    {
        // The material's shader is ours; unload it once, and only the map array of the material.
        RlApi.UnloadShader(shader);
        RlApi.MemFree(material.Maps);
    }

    /// <summary>Draws the camera into the currently bound target of the given size (pixels).</summary>
    public void Draw(Camera cam, RenderWorld world, int targetWidth, int targetHeight) =>
        Draw(cam, world, world.Renderers, inCanvas: false, targetWidth, targetHeight);

    /// <summary>
    /// Draws renderers that sit inside a canvas (models and particles in a panel) with the canvas's camera, over what
    /// is drawn so far: only depth is cleared, so they show at their place in the interface's drawing order.
    /// </summary>
    public void DrawInCanvas(Camera cam, RenderWorld world, IReadOnlyList<Renderer> renderers, int targetWidth, int targetHeight) =>
        Draw(cam, world, renderers, inCanvas: true, targetWidth, targetHeight);

    private void Draw(Camera cam, RenderWorld world, IReadOnlyList<Renderer> renderers, bool inCanvas, int targetWidth, int targetHeight)
    {
        var rect = cam.PixelRect;
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y), w = (int)MathF.Round(rect.Width), h = (int)MathF.Round(rect.Height);
        if (w <= 0 || h <= 0) return;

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
        // Cameras see the world mirrored compared to the library's own handedness, so faces are drawn from both sides.
        Rlgl.DisableBackfaceCulling();
        SetLights(world);

        transparent.Clear();
        texts.Clear();
        var view = cam.WorldToCameraMatrix;
        foreach (var r in renderers)
        {
            if (!r.Visible || r.IsDestroyed || !cam.DrawsLayer(r.Entity.Layer)) continue;
            // Renderers inside a canvas are drawn by the canvas, in its order (DrawInCanvas), not by the cameras.
            if (!inCanvas && Engine.UI.CanvasSystem.IsInsideCanvas(r)) continue;
            switch (r)
            {
                case TextMesh t:
                    texts.Add(t);
                    break;
                case MeshRenderer or SkinnedMeshRenderer when !(r.SharedMaterial ?? Rendering.Material.Default).Transparent:
                    DrawMeshRenderer(r);
                    break;
                default:
                    transparent.Add((r, Vector3.Transform(r.Transform.Position, view).Z));
                    break;
            }
        }

        transparent.Sort((a, b) => a.R.SortingOrder != b.R.SortingOrder ? a.R.SortingOrder.CompareTo(b.R.SortingOrder) : b.Depth.CompareTo(a.Depth));
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in transparent)
        {
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case ParticleEmitter p: DrawParticles(p, cam); break;
                default:
                    Rlgl.DrawRenderBatchActive();
                    DrawMeshRenderer(r);
                    break;
            }
        }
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
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);

        if (texts.Count > 0)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            // Ask for every label's characters first, so a frame of new texts rebuilds each atlas once, not once per label.
            foreach (var t in texts) (t.Font ?? Rendering.Font.Default)?.RequestCharacters(t.Text);
            foreach (var t in texts) DrawText(t, cam, targetHeight);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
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
        foreach (var l in world.Lights)
        {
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
        RlApi.SetShaderValueV(shader, locLightDirs, dirs, Rl.ShaderUniformDataType.Vec3, LitShader.MaxLights);
        RlApi.SetShaderValueV(shader, locLightColors, cols, Rl.ShaderUniformDataType.Vec3, LitShader.MaxLights);
        RlApi.SetShaderValue(shader, locLightCount, n, Rl.ShaderUniformDataType.Int);
        RlApi.SetShaderValue(shader, locAmbient, ambient, Rl.ShaderUniformDataType.Vec3);

        static void Put(Span<float> into, int i, Vector3 v)
        {
            into[i * 3] = v.X;
            into[i * 3 + 1] = v.Y;
            into[i * 3 + 2] = v.Z;
        }
    }

    private void DrawMeshRenderer(Renderer r)
    {
        Rl.Mesh mesh;
        switch (r)
        {
            case MeshRenderer m when m.Mesh is { } src && !src.IsDestroyed:
                mesh = gpu.MeshFor(src);
                break;
            case SkinnedMeshRenderer s when s.SharedMesh is { IsDestroyed: false }:
                mesh = gpu.MeshFor(s);
                break;
            default:
                return;
        }
        var mat = r.SharedMaterial ?? Rendering.Material.Default;
        RlApi.SetShaderValue(shader, locLit, mat.Shading == MaterialShading.Lit ? 1 : 0, Rl.ShaderUniformDataType.Int);
        RlApi.SetShaderValue(shader, locGrey, mat.Grey ? 1 : 0, Rl.ShaderUniformDataType.Int);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Convert.ToLibrary(mat.Color);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = gpu.TextureFor(mat.MainTexture);
        RlApi.DrawMesh(mesh, material, Convert.ToLibrary(AnimatorPose.DrawMatrix(r.Transform)));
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
        foreach (var p in e.Particles)
        {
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

    private void DrawText(TextMesh t, Camera cam, int targetHeight)
    {
        var font = t.Font ?? Rendering.Font.Default;
        if (font is null || string.IsNullOrEmpty(t.Text)) return;
        var pos = cam.WorldToScreenPoint(t.Transform.Position);
        if (pos.Z < cam.NearClipPlane || pos.Z > cam.FarClipPlane) return;
        var unitsToPixels = cam.Orthographic
            ? cam.PixelRect.Height / (2f * cam.OrthographicSize)
            : cam.PixelRect.Height / (2f * pos.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        var pixelHeight = t.LineHeight * MathF.Abs(t.Transform.LossyScale.Y) * unitsToPixels;
        if (pixelHeight < 1f || pixelHeight > 4096f) return;
        var atlas = fonts.Get(font, (int)MathF.Ceiling(pixelHeight));
        var lines = t.Text.Split('\n');
        var lineStep = pixelHeight * t.LineSpacing;
        var widths = lines.Select(l => FontAtlases.Measure(atlas, l, pixelHeight).X).ToArray();
        var blockWidth = widths.Max();
        var blockHeight = lineStep * (lines.Length - 1) + pixelHeight;
        var (ax, ay) = AnchorOffsets(t.Anchor);
        // Screen points have a bottom-left origin; the library draws text from the top-left.
        var left = pos.X - ax * blockWidth;
        var top = targetHeight - pos.Y - ay * blockHeight;
        var tint = Convert.ToLibrary(t.Color);
        for (var i = 0; i < lines.Length; i++)
        {
            var lx = t.Alignment switch
            {
                TextAlignment.Center => left + (blockWidth - widths[i]) / 2,
                TextAlignment.Right => left + blockWidth - widths[i],
                _ => left,
            };
            RlApi.DrawTextEx(atlas, lines[i], new Vector2(lx, top + i * lineStep), pixelHeight, 0, tint);
        }
    }

    /// <summary>Fractions of the block's width and height that lie left of and above the anchor point.</summary>
    private static (float X, float Y) AnchorOffsets(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (0.5f, 0),
        TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1),
        TextAnchor.LowerCenter => (0.5f, 1),
        _ => (1, 1),
    };
}
