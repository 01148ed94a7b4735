using Engine.Core;
using Engine.Rendering;

namespace Engine.UI.Typography;

/// <summary>Glyph measures of the fonts texts use, in the text's own units for a given font size.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(Font? font, int codepoint, float size, bool bold);

    /// <summary>Distance between the baselines of two lines at spacing 1.</summary>
    float LineHeight(Font? font, float size);

    /// <summary>Height of the tallest glyphs above the baseline.</summary>
    float Ascent(Font? font, float size);

    /// <summary>Changes when measures change (a font was loaded), so cached layouts are redone.</summary>
    int Version { get; }
}

/// <summary>
/// Measures without a font file, for the headless host and as the back end's fallback: wide (CJK and full-width)
/// characters take a full em, others a little over half.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public int Version => 0;

    public float Advance(Font? font, int codepoint, float size, bool bold)
    {
        if (codepoint == ' ') return size * 0.3f;
        var w = IsWide(codepoint) ? size : size * 0.55f;
        return bold ? w * 1.05f : w;
    }

    public float LineHeight(Font? font, float size) => size * 1.15f;

    public float Ascent(Font? font, float size) => size * 0.8f;

    /// <summary>East Asian wide characters (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}

/// <summary>The font measures of the current host: the back end installs its own, else the fallback serves.</summary>
public static class FontMetrics
{
    public static IFontMetrics Current =>
        Host.HasCurrent ? Host.Current.GetService<IFontMetrics>() ?? FallbackFontMetrics.Instance : FallbackFontMetrics.Instance;
}
