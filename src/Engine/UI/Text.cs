using Engine.Blueprints;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI.Drawing;
using Engine.UI.Layout;
using Engine.UI.Typography;

namespace Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>
/// A label: text in a font, size, colour and alignment, wrapped to the rectangle, with optional rich-text tags. The
/// layout is redone only when the text, its settings, the rectangle or the font measures change. Subclasses (texts that
/// fill themselves by key) may add behaviour callbacks; the drawing and measuring stay the label's own.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    // Drawing runs on the main thread only; one buffer serves every text in turn.
    private static readonly List<UIGlyph> ScratchGlyphs = [];

    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private List<TextRun> runs = [];
    private string text = string.Empty;
    private bool runsDirty = true;
    private object? layoutKey;
    private object? measureKey;

    [SerializeField]
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text) return;
            text = value;
            runsDirty = true;
        }
    }

    /// <summary>The font; none uses <see cref="Rendering.Font.Default"/>.</summary>
    [SerializeField]
    public Font? Font { get; set; }

    /// <summary>The font the text is drawn and measured with.</summary>
    public Font? EffectiveFont => Font ?? Font.Default;

    [SerializeField]
    public float FontSize { get; set; } = 14f;

    [SerializeField]
    public FontStyle FontStyle { get; set; }

    [SerializeField]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    [SerializeField]
    public HorizontalWrapMode HorizontalOverflow { get; set; }

    [SerializeField]
    public VerticalWrapMode VerticalOverflow { get; set; }

    /// <summary>Multiplies the distance between lines.</summary>
    [SerializeField]
    public float LineSpacing { get; set; } = 1f;

    [SerializeField]
    public bool SupportRichText
    {
        get => supportRichText;
        set
        {
            if (supportRichText == value) return;
            supportRichText = value;
            runsDirty = true;
        }
    }

    private bool supportRichText = true;

    /// <summary>Kept for blueprints; best fit is not used (the text keeps its size).</summary>
    [SerializeField]
    public bool ResizeTextForBestFit { get; set; }

    /// <summary>The pictures that <c>&lt;sprite=N&gt;</c> tags show.</summary>
    [SerializeField]
    public List<Sprite?> InlineSprites { get; set; } = [];

    /// <summary>The styled runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                runs = RichText.Parse(text, supportRichText);
                runsDirty = false;
                // The back end rasterises only characters asked for; ask for these before they are measured or drawn.
                EffectiveFont?.RequestCharacters(TextLayout.PlainText(runs));
            }
            return runs;
        }
    }

    /// <summary>The layout for the current rectangle (redone only when something it depends on changed).</summary>
    public TextLayout Layout
    {
        get
        {
            var area = RectTransform?.Rect ?? default;
            var metrics = FontMetrics.Current;
            var settings = Settings(wrap: HorizontalOverflow == HorizontalWrapMode.Wrap);
            var key = (Runs, settings, area, metrics, metrics.Version);
            if (!Equals(key, layoutKey))
            {
                layout.Build(runs, settings, area, metrics);
                layoutKey = key;
            }
            return layout;
        }
    }

    public float MinWidth => 0;

    /// <summary>The width of the text on one line per explicit line break.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).Width;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height of the text wrapped to the current width.</summary>
    public float PreferredHeight => Measure(HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform?.Rect.Width ?? 0 : float.PositiveInfinity).Height;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void SetNativeSize()
    {
        if (RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(PreferredWidth, Measure(float.PositiveInfinity).Height);
    }

    private TextLayout Measure(float width)
    {
        var metrics = FontMetrics.Current;
        var settings = Settings(wrap: float.IsFinite(width)) with { TruncateVertically = false };
        var area = new Rect(0, 0, width, 0);
        var key = (Runs, settings, width, metrics, metrics.Version);
        if (!Equals(key, measureKey))
        {
            measure.Build(runs, settings, float.IsFinite(width) ? area : new Rect(0, 0, float.PositiveInfinity, 0), metrics);
            measureKey = key;
        }
        return measure;
    }

    private TextSettings Settings(bool wrap) => new(
        EffectiveFont,
        FontSize,
        FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
        FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
        Alignment,
        wrap,
        VerticalOverflow == VerticalWrapMode.Truncate,
        LineSpacing);

    protected internal sealed override void PopulateMesh(UIMesh mesh)
    {
        var glyphs = Layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.SpriteIndex < 0 || g.SpriteIndex >= InlineSprites.Count || InlineSprites[g.SpriteIndex] is not { } s) continue;
            var metrics = FontMetrics.Current;
            var descent = metrics.LineHeight(EffectiveFont, g.Size) - metrics.Ascent(EffectiveFont, g.Size);
            mesh.AddQuad(new Rect(g.Baseline.X, g.Baseline.Y - descent, g.Size, g.Size), s.UvRect, Color.White with { A = Color.A });
        }
    }

    protected internal sealed override void Emit(UIDrawContext context)
    {
        var glyphs = Layout.Glyphs;
        if (glyphs.Count == 0) return;
        var screen = ScratchGlyphs;
        screen.Clear();
        var hasSprites = false;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.SpriteIndex >= 0)
            {
                hasSprites = true;
                continue;
            }
            // A tag's colour replaces the text's colour, but the text's alpha still fades it (alpha tweens on labels).
            var c = g.Color is { } tagged ? tagged with { A = tagged.A * Color.A } : Color;
            var color = c with { A = c.A * context.GroupAlpha };
            screen.Add(new UIGlyph(g.Codepoint, context.ToScreen(new Vector3(g.Baseline, 0)), g.Size * context.PixelScale, context.ScreenRotation, color, g.Bold, g.Italic));
        }
        context.List.AddGlyphs(EffectiveFont, context.Clip, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(screen));
        if (!hasSprites) return;
        // Inline sprites draw after the characters; tags refer to sprites of one atlas, so one texture serves them all.
        var mesh = ScratchMesh;
        mesh.Clear();
        PopulateMesh(mesh);
        var texture = InlineSprites.Find(static s => s is not null)?.Texture;
        context.AddMesh(mesh, texture, IsGrey);
    }
}
