using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI.Typography;

/// <summary>A character placed by the layout: the left end of its baseline in the rectangle's space; no colour means the text's own.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Baseline, float Size, Color? Color, bool Bold, bool Italic, int SpriteIndex = -1);

/// <summary>What a text layout needs beside the runs.</summary>
public readonly record struct TextSettings(
    Font? Font,
    float FontSize,
    bool Bold,
    bool Italic,
    TextAnchor Alignment,
    bool Wrap,
    bool TruncateVertically,
    float LineSpacing);

/// <summary>
/// Lines and glyph places for styled runs in a rectangle: wraps at spaces (and between wide characters, which may break
/// anywhere), breaks words longer than a line, keeps explicit line breaks, aligns each line and the block, and drops
/// lines below the rectangle when truncating.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> glyphs = [];

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    public int LineCount { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines (before truncation).</summary>
    public float Height { get; private set; }

    /// <summary>Lays out runs in a rectangle (local space, y up); a width of infinity never wraps.</summary>
    public void Build(IReadOnlyList<TextRun> runs, in TextSettings settings, Rect area, IFontMetrics metrics)
    {
        glyphs.Clear();
        var items = Itemize(runs, settings, metrics);
        var lines = BreakLines(items, settings.Wrap ? area.Width : float.PositiveInfinity);

        LineCount = lines.Count;
        Width = 0;
        Height = 0;
        var lineHeights = new float[lines.Count];
        var ascents = new float[lines.Count];
        var plainHeights = new float[lines.Count];
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            var maxSize = settings.FontSize;
            for (var k = start; k < end; k++) maxSize = MathF.Max(maxSize, items[k].Size);
            plainHeights[li] = metrics.LineHeight(settings.Font, maxSize);
            lineHeights[li] = plainHeights[li] * (li == 0 ? 1f : settings.LineSpacing);
            ascents[li] = metrics.Ascent(settings.Font, maxSize);
            Width = MathF.Max(Width, width);
            Height += lineHeights[li];
        }

        var vAlign = (int)settings.Alignment / 3 * 0.5f;
        var hAlign = (int)settings.Alignment % 3 * 0.5f;
        var top = area.YMax - (area.Height - Height) * vAlign;
        var y = top;
        for (var li = 0; li < lines.Count; li++)
        {
            var lineTop = y;
            y -= lineHeights[li];
            // Truncation keeps a line only when it fits entirely inside the rectangle (the first line always shows).
            if (settings.TruncateVertically && li > 0 && y < area.YMin - 0.01f) break;
            // Extra line spacing opens above the line; the baseline sits an ascent below the line's own top.
            var baseline = lineTop - (lineHeights[li] - plainHeights[li]) - ascents[li];
            var (start, end, width) = lines[li];
            var x = area.XMin + (area.Width - width) * hAlign;
            if (!float.IsFinite(x)) x = area.XMin;
            for (var k = start; k < end; k++)
            {
                var it = items[k];
                if (it.Codepoint != '\n' && it.Codepoint != ' ' || it.SpriteIndex >= 0)
                    glyphs.Add(new PlacedGlyph(it.Codepoint, new Vector2(x, baseline), it.Size, it.Color, it.Bold, it.Italic, it.SpriteIndex));
                x += it.Advance;
            }
        }
    }

    private readonly record struct Item(int Codepoint, float Advance, float Size, Color? Color, bool Bold, bool Italic, int SpriteIndex);

    private static List<Item> Itemize(IReadOnlyList<TextRun> runs, in TextSettings s, IFontMetrics metrics)
    {
        var items = new List<Item>();
        foreach (var run in runs)
        {
            var size = run.Size ?? s.FontSize;
            var color = run.Color;
            var bold = run.Bold || s.Bold;
            var italic = run.Italic || s.Italic;
            if (run.IsSprite)
            {
                items.Add(new Item(0xFFFC, size, size, color, bold, italic, run.SpriteIndex));
                continue;
            }
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r') continue;
                var advance = cp == '\n' ? 0f : metrics.Advance(s.Font, cp, size, bold);
                items.Add(new Item(cp, advance, size, color, bold, italic, -1));
            }
        }
        return items;
    }

    /// <summary>Line ranges over the items with their widths (trailing spaces not counted).</summary>
    private static List<(int Start, int End, float Width)> BreakLines(List<Item> items, float maxWidth)
    {
        var lines = new List<(int, int, float)>();
        var start = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint == '\n')
            {
                lines.Add((start, i + 1, TrimmedWidth(items, start, i)));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (it.Codepoint == ' ')
            {
                width += it.Advance;
                lastBreak = i + 1;
                widthAtBreak = width;
                continue;
            }
            if (width + it.Advance > maxWidth + 0.001f && i > start)
            {
                if (lastBreak > start)
                {
                    lines.Add((start, lastBreak, TrimmedWidth(items, start, lastBreak)));
                    start = lastBreak;
                    width -= widthAtBreak;
                }
                else
                {
                    // No space to break at: a wide character or an overlong word breaks before this character.
                    lines.Add((start, i, TrimmedWidth(items, start, i)));
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += it.Advance;
            if (FallbackFontMetrics.IsWide(it.Codepoint))
            {
                lastBreak = i + 1;
                widthAtBreak = width;
            }
        }
        if (start < items.Count || lines.Count == 0) lines.Add((start, items.Count, TrimmedWidth(items, start, items.Count)));
        return lines;
    }

    private static float TrimmedWidth(List<Item> items, int start, int end)
    {
        while (end > start && (items[end - 1].Codepoint == ' ' || items[end - 1].Codepoint == '\n')) end--;
        var w = 0f;
        for (var k = start; k < end; k++) w += items[k].Advance;
        return w;
    }

    /// <summary>The characters of the runs, without tags (what an input field edits).</summary>
    public static string PlainText(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }
}
