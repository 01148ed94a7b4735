using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// World labels drawn once into a shared picture and shown from there while their text and size stay the same, so a
/// frame draws one picture per label instead of looking up and placing every glyph. The labels are drawn white with
/// their coverage as alpha (premultiplied) and tinted when shown. When the picture is full it is cleared and the
/// labels still in use are drawn into it again; a label too big for it is drawn glyph by glyph as before.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    private const int Size = 1024;
    private const int Gap = 2;
    // GL factors and equation for drawing into the picture: colour times coverage over nothing, coverage kept as alpha.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly FontAtlases fonts;
    private readonly Dictionary<LabelKey, LabelSlot> slots = [];
    private readonly List<LabelKey> pending = [];
    private readonly List<(int Start, int Length)> lines = [];
    private Rl.RenderTexture2D picture;
    private bool open;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public LabelCache(FontAtlases fonts) => this.fonts = fonts;

    /// <summary>Labels drawn into the picture since the window opened (for benchmarks and tests).</summary>
    public int Drawn { get; private set; }

    /// <summary>The key a label is shown under for a camera, or none when it is not drawn (no text, too small or large, behind).</summary>
    public static LabelKey? KeyFor(TextMesh t, Camera cam, out Vector3 screen)
    {
        screen = default;
        var font = t.Font ?? Rendering.Font.Default;
        if (font is null || string.IsNullOrEmpty(t.Text)) return null;
        screen = cam.WorldToScreenPoint(t.Transform.Position);
        if (screen.Z < cam.NearClipPlane || screen.Z > cam.FarClipPlane) return null;
        var unitsToPixels = cam.Orthographic
            ? cam.PixelRect.Height / (2f * cam.OrthographicSize)
            : cam.PixelRect.Height / (2f * screen.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        var pixelHeight = t.LineHeight * MathF.Abs(t.Transform.LossyScale.Y) * unitsToPixels;
        if (pixelHeight < 1f || pixelHeight > 4096f) return null;
        return new LabelKey(t.Text, font, (int)MathF.Round(pixelHeight), t.LineSpacing, t.Alignment);
    }

    /// <summary>Queues a label for the picture; call before the frame's drawing starts, since drawing into it needs the device to itself.</summary>
    public void Want(LabelKey key)
    {
        if (slots.TryGetValue(key, out var slot))
        {
            slot.Used = true;
            return;
        }
        if (!pending.Contains(key)) pending.Add(key);
    }

    /// <summary>Draws the queued labels into the picture.</summary>
    public void Prepare()
    {
        if (pending.Count == 0) return;
        if (!open)
        {
            picture = RlApi.LoadRenderTexture(Size, Size);
            RlApi.SetTextureFilter(picture.Texture, Rl.TextureFilter.Point);
            open = true;
            Clear();
        }
        // Ask for every label's characters first, so new texts rebuild each glyph atlas once, not once per label.
        foreach (var key in pending) key.Font.RequestCharacters(key.Text);
        var stopped = RenderPending();
        if (stopped >= 0)
        {
            // Full: start the picture again with the labels in use this frame; what still does not fit is drawn
            // glyph by glyph this frame.
            var keep = new List<LabelKey>();
            foreach (var (key, slot) in slots)
                if (slot.Used) keep.Add(key);
            keep.AddRange(pending.Skip(stopped));
            Clear();
            pending.Clear();
            pending.AddRange(keep.Distinct());
            RenderPending();
        }
        pending.Clear();
    }

    /// <summary>Draws the queued labels into free room; the index of the first that found none, or -1.</summary>
    private int RenderPending()
    {
        var stopped = -1;
        RlApi.BeginTextureMode(picture);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RlApi.BeginBlendMode(Rl.BlendMode.CustomSeparate);
        for (var i = 0; i < pending.Count; i++)
        {
            var key = pending[i];
            var (w, h) = Measure(key);
            if (w + Gap > Size || h + Gap > Size) continue;
            if (!Place(w, h, out var x, out var y))
            {
                stopped = i;
                break;
            }
            RenderLines(key, x, y, new Rl.Color(255, 255, 255, 255));
            slots[key] = new LabelSlot(x, y, w, h) { Used = true };
            Drawn++;
        }
        RlApi.EndBlendMode();
        RlApi.EndTextureMode();
        return stopped;
    }

    /// <summary>Shows a prepared label with its anchor at a screen point; false when it is not in the picture.</summary>
    public bool Draw(LabelKey key, Vector3 screen, TextAnchor anchor, Color color, int targetHeight)
    {
        if (!open || !slots.TryGetValue(key, out var slot)) return false;
        var (ax, ay) = AnchorOffsets(anchor);
        // Screen points have a bottom-left origin; the library draws from the top-left. Whole pixels keep it sharp.
        var left = MathF.Round(screen.X - ax * slot.Width);
        var top = MathF.Round(targetHeight - screen.Y - ay * slot.Height);
        // The picture holds coverage, so the tint goes in premultiplied.
        var (r, g, b, a) = color.ToBytes();
        var tint = new Rl.Color((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
        // Render textures keep their rows bottom first.
        var source = new Rl.Rectangle(slot.X, Size - slot.Y - slot.Height, slot.Width, -slot.Height);
        RlApi.DrawTexturePro(picture.Texture, source, new Rl.Rectangle(left, top, slot.Width, slot.Height), Vector2.Zero, 0, tint);
        return true;
    }

    public bool Has(LabelKey key) => open && slots.ContainsKey(key);

    /// <summary>Draws a label glyph by glyph into the current target (when it is not in the picture).</summary>
    public void DrawDirect(LabelKey key, Vector3 screen, TextAnchor anchor, Color color, int targetHeight)
    {
        key.Font.RequestCharacters(key.Text);
        var (w, h) = Measure(key);
        var (ax, ay) = AnchorOffsets(anchor);
        RenderLines(key, screen.X - ax * w, targetHeight - screen.Y - ay * h, Convert.ToLibrary(color));
    }

    /// <summary>Forgets the labels not used since the last call.</summary>
    public void EndFrame()
    {
        foreach (var slot in slots.Values) slot.Used = false;
    }

    public void Dispose()
    {
        if (open) RlApi.UnloadRenderTexture(picture);
        open = false;
        slots.Clear();
    }

    private void Clear()
    {
        slots.Clear();
        shelfX = shelfY = shelfHeight = 0;
        RlApi.BeginTextureMode(picture);
        RlApi.ClearBackground(new Rl.Color(0, 0, 0, 0));
        RlApi.EndTextureMode();
    }

    /// <summary>Finds room on the current shelf, or on a new one below it.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Gap > Size)
        {
            shelfY += shelfHeight + Gap;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h + Gap > Size)
        {
            x = y = 0;
            return false;
        }
        x = shelfX;
        y = shelfY;
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>The label's lines from a top-left point, each placed by the alignment within the block.</summary>
    private void RenderLines(LabelKey key, float left, float top, Rl.Color tint)
    {
        var atlas = fonts.Get(key.Font, key.PixelHeight);
        var blockWidth = BlockWidth(key, atlas);
        var step = key.PixelHeight * key.LineSpacing;
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines[i];
            var line = length == key.Text.Length ? key.Text : key.Text.Substring(start, length);
            var width = RlApi.MeasureTextEx(atlas, line, key.PixelHeight, 0).X;
            var lx = key.Alignment switch
            {
                TextAlignment.Center => left + (blockWidth - width) / 2,
                TextAlignment.Right => left + blockWidth - width,
                _ => left,
            };
            RlApi.DrawTextEx(atlas, line, new Vector2(lx, top + i * step), key.PixelHeight, 0, tint);
        }
    }

    private (int Width, int Height) Measure(LabelKey key)
    {
        var atlas = fonts.Get(key.Font, key.PixelHeight);
        var width = BlockWidth(key, atlas);
        var height = key.PixelHeight * key.LineSpacing * (lines.Count - 1) + key.PixelHeight;
        return ((int)MathF.Ceiling(width) + 1, (int)MathF.Ceiling(height) + 1);
    }

    /// <summary>Splits the text into <see cref="lines"/> and returns the widest line's width.</summary>
    private float BlockWidth(LabelKey key, Rl.Font atlas)
    {
        lines.Clear();
        var text = key.Text;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            lines.Add((start, i - start));
            start = i + 1;
        }
        var widest = 0f;
        foreach (var (s, length) in lines)
        {
            var line = length == text.Length ? text : text.Substring(s, length);
            widest = MathF.Max(widest, RlApi.MeasureTextEx(atlas, line, key.PixelHeight, 0).X);
        }
        return widest;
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

    private sealed class LabelSlot(int x, int y, int width, int height)
    {
        public int X { get; } = x;
        public int Y { get; } = y;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool Used { get; set; }
    }
}

/// <summary>
/// What a label's picture depends on: its text and font, its size in whole pixels, its line spacing and alignment.
/// Characters added to the font later do not change the glyphs already drawn.
/// </summary>
internal readonly record struct LabelKey(string Text, Font Font, int PixelHeight, float LineSpacing, TextAlignment Alignment);
