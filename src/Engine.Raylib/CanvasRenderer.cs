using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Drawing;
using Engine.UI.Typography;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// Draws the canvases over the world: builds the host's interface draw list after layout and replays it with the
/// library, flipping the interface's bottom-left screen points to the library's top-left ones. Clip rectangles become
/// scissor boxes, grey materials a desaturating shader, and texts glyphs from the font atlases.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    /// <summary>Overlay order of the canvases (after the world cameras).</summary>
    public const int OverlayOrder = 0;

    private const string GreyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    /// <summary>x' = x - 0.2 y in the library's y-down space (row-vector layout, as the host's matrices are).</summary>
    private static readonly Matrix4x4 ItalicShear = new(
        1, 0, 0, 0,
        -0.2f, 1, 0, 0,
        0, 0, 1, 0,
        0, 0, 0, 1);

    private readonly Host host;
    private readonly RaylibGraphics graphics;
    private readonly UIDrawList list = new();
    private readonly UIDrawList cameraList = new();
    private readonly List<Renderer> scratch = [];
    private readonly IDisposable overlay;
    private readonly IDisposable cameraOverlay;
    private readonly Rl.Shader grey;

    public CanvasRenderer(Host host, RaylibGraphics graphics)
    {
        this.host = host;
        this.graphics = graphics;
        grey = RlApi.LoadShaderFromMemory(GreyVertex, GreyFragment);
        // Layout must measure with the fonts the glyphs are drawn from.
        if (host.GetService<IFontMetrics>() is null) host.SetService<IFontMetrics>(new FontFileMetrics());
        overlay = graphics.AddOverlay(OverlayOrder, Draw);
        cameraOverlay = graphics.AddCameraOverlay(DrawSeenBy);
    }

    /// <summary>The list drawn last (for tools that inspect a frame).</summary>
    public UIDrawList LastList => list;

    public void Dispose()
    {
        overlay.Dispose();
        cameraOverlay.Dispose();
        RlApi.UnloadShader(grey);
    }

    private void Draw(OverlayTarget target)
    {
        var canvases = host.GetService<CanvasSystem>();
        if (canvases is null || canvases.Canvases.Count == 0) return;
        canvases.BuildDrawList(list);
        if (list.Commands.Count == 0) return;
        var screen = canvases.ScreenSize;
        // Screen points are in the host's screen pixels; the frame may be larger on a high-density display.
        Replay(list, target, new Vector2(screen.X > 0 ? target.Width / screen.X : 1f, screen.Y > 0 ? target.Height / screen.Y : 1f));
    }

    // A camera drawn into its own texture shows the canvases it sees there too; their points are already in the
    // texture's pixels, since the camera measures its view by its target while it draws.
    private void DrawSeenBy(Camera camera, OverlayTarget target)
    {
        var canvases = host.GetService<CanvasSystem>();
        if (canvases is null || canvases.Canvases.Count == 0) return;
        canvases.BuildDrawList(cameraList, camera);
        if (cameraList.Commands.Count == 0) return;
        Replay(cameraList, target, Vector2.One);
    }

    private void Replay(UIDrawList list, OverlayTarget target, Vector2 scale)
    {
        var height = target.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rect? clip = null;
        var greyOn = false;
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind == UIDrawKind.Renderers)
            {
                // Models and particles inside a panel: the world renderer draws them with the canvas camera over the
                // interface drawn so far. It leaves scissor and culling as it found them only partly, so both are reset.
                if (greyOn) RlApi.EndShaderMode();
                greyOn = false;
                if (clip is not null) RlApi.EndScissorMode();
                clip = null;
                Rlgl.DrawRenderBatchActive();
                DrawRenderers(list, cmd, target);
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthTest();
                continue;
            }
            if (cmd.Clip != clip)
            {
                if (clip is not null) RlApi.EndScissorMode();
                clip = cmd.Clip;
                if (clip is { } c) Scissor(c, scale, height);
            }
            var wantGrey = cmd.Kind == UIDrawKind.Triangles && cmd.Grey;
            if (wantGrey != greyOn)
            {
                if (wantGrey) RlApi.BeginShaderMode(grey);
                else RlApi.EndShaderMode();
                greyOn = wantGrey;
            }
            if (cmd.Kind == UIDrawKind.Triangles) DrawTriangles(list, cmd, scale, height);
            else DrawGlyphs(list, cmd, scale, height);
        }
        if (greyOn) RlApi.EndShaderMode();
        if (clip is not null) RlApi.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawRenderers(UIDrawList list, UIDrawCommand cmd, OverlayTarget target)
    {
        if (cmd.Camera is not { IsDestroyed: false } camera) return;
        scratch.Clear();
        for (var i = cmd.First; i < cmd.First + cmd.Count; i++) scratch.Add(list.Renderers[i]);
        graphics.DrawInCanvas(camera, scratch, target);
    }

    private static void Scissor(Rect c, Vector2 scale, int height)
    {
        var x = (int)MathF.Floor(c.XMin * scale.X);
        var top = (int)MathF.Floor(height - c.YMax * scale.Y);
        var w = (int)MathF.Ceiling(c.Width * scale.X);
        var h = (int)MathF.Ceiling(c.Height * scale.Y);
        RlApi.BeginScissorMode(x, top, Math.Max(w, 0), Math.Max(h, 0));
    }

    private void DrawTriangles(UIDrawList list, UIDrawCommand cmd, Vector2 scale, int height)
    {
        uint textureId;
        var flipV = true;
        if (cmd.Texture is { IsDestroyed: false } tex)
        {
            textureId = graphics.Gpu.TextureFor(tex).Id;
            // Uploaded pictures keep their top row first; render targets keep the bottom row first, as the host does.
            flipV = tex is not RenderTexture;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        // Triangles go in a batch of their own: the library's batch keeps one mode per draw and resets the texture
        // when the mode changes, so the texture is set after the mode and the batch is flushed on both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(Rl.DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        var vertices = list.Vertices;
        for (var i = cmd.First; i < cmd.First + cmd.Count; i++)
        {
            var v = vertices[i];
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X * scale.X, height - v.Position.Y * scale.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyphs(UIDrawList list, UIDrawCommand cmd, Vector2 scale, int height)
    {
        var font = cmd.Font ?? Font.Default;
        var metrics = FontMetrics.Current;
        var glyphs = list.Glyphs;
        for (var i = cmd.First; i < cmd.First + cmd.Count; i++)
        {
            var g = glyphs[i];
            var size = g.Size * scale.Y;
            if (size < 1f || size > 4096f) continue;
            var atlas = font is null ? RlApi.GetFontDefault() : graphics.Fonts.Get(font, FontAtlases.Bucket((int)MathF.Ceiling(size)));
            var tint = Convert.ToLibrary(g.Color);
            // The library draws a glyph from the top of its line: an ascent above the baseline.
            var ascent = metrics.Ascent(font, size);
            var baseline = new Vector2(g.Position.X * scale.X, height - g.Position.Y * scale.Y);
            if (g.Rotation != 0f || g.Italic)
            {
                // Turned or slanted glyphs are drawn about their baseline point; the fonts have no italic faces, so
                // italic is a shear that leans the glyph's upper part to the right.
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Translatef(baseline.X, baseline.Y, 0);
                if (g.Rotation != 0f) Rlgl.Rotatef(-g.Rotation, 0, 0, 1);
                if (g.Italic) Rlgl.MultMatrixf(Convert.ToLibrary(ItalicShear));
                Glyph(atlas, g, new Vector2(0, -ascent), size, tint);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
            else
            {
                Glyph(atlas, g, baseline - new Vector2(0, ascent), size, tint);
            }
        }
    }

    private static void Glyph(Rl.Font atlas, UIGlyph g, Vector2 topLeft, float size, Rl.Color tint)
    {
        RlApi.DrawTextCodepoint(atlas, g.Codepoint, topLeft, size, tint);
        // The fonts have no bold faces: bold is the glyph drawn twice, a pixel apart.
        if (g.Bold) RlApi.DrawTextCodepoint(atlas, g.Codepoint, topLeft + new Vector2(MathF.Max(1f, size / 24f), 0), size, tint);
    }
}
