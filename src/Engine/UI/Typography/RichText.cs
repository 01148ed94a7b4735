/*
 * Turns tagged label text into a flat list of styled runs that the layout can place in order.
 * Parse scans the string once, collecting characters in a buffer while stacks hold the open
 * colours and sizes and counters hold the open bold and italic tags. Each accepted tag first
 * flushes the buffer, so characters keep the style under which they were read. StripTags goes
 * through the same parser, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Engine.Mathematics;

namespace Engine.UI.Typography;

/// <summary>A stretch of text with one style; an inline sprite is a run with a <see cref="SpriteIndex"/> and no text.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Bold, bool Italic, int SpriteIndex = -1)
{
    /// <summary>
    /// Create runs through the constructor: default(TextRun) has index 0, not -1, and so counts as
    /// a sprite.
    /// </summary>
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Splits text with the tags <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> and <c>&lt;sprite=N&gt;</c> into styled runs. Tags nest; a closing tag ends the innermost open tag of its kind
/// and unclosed tags last to the end. Anything that is not a well-formed tag stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Null or empty text gives an empty list. A null colour or size in a run means no tag set one,
    /// leaving the choice to the layout's user.
    /// </summary>
    public static List<TextRun> Parse(string? text, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!rich)
        {
            runs.Add(new TextRun(text, null, null, false, false));
            return runs;
        }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var italic = 0;
        var sb = new StringBuilder();

        // Call this before changing any style state, since it stamps the current style on the
        // buffered text. An empty buffer adds nothing, so "<b><i>x" yields one run.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0, italic > 0));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                // A refused tag costs only its '<'. In "a < b <b>c" the first try reads " b <b",
                // fails, and the scan moves on one character, so the real <b> is still found.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;

        bool TryApply(ReadOnlySpan<char> tag)
        {
            switch (tag)
            {
                case "b":
                    Flush();
                    bold++;
                    return true;
                // Without an open tag the guard fails and "</b>" stays visible. Counting keeps y
                // bold in "<b><b>x</b>y".
                case "/b" when bold > 0:
                    Flush();
                    bold--;
                    return true;
                case "i":
                    Flush();
                    italic++;
                    return true;
                case "/i" when italic > 0:
                    Flush();
                    italic--;
                    return true;
                case "/color" when colors.Count > 0:
                    Flush();
                    colors.Pop();
                    return true;
                case "/size" when sizes.Count > 0:
                    Flush();
                    sizes.Pop();
                    return true;
            }
            if (tag.StartsWith("color=") && TryColor(Unquote(tag[6..]), out var color))
            {
                Flush();
                colors.Push(color);
                return true;
            }
            // Zero, negative and NaN sizes are refused, so such a tag shows as text.
            if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
            {
                Flush();
                sizes.Push(size);
                return true;
            }
            // NumberStyles.None admits digits only, so the index can't be negative and the run
            // always reads as a sprite.
            if (tag.StartsWith("sprite=") && int.TryParse(Unquote(tag[7..]), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                Flush();
                runs.Add(new TextRun(string.Empty, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0, italic > 0, index));
                return true;
            }
            return false;
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// The length check keeps a lone quote from being sliced as 1..0, which would throw.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHtml(v.ToString(), out color);
        color = v switch
        {
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => new Color(1, 1, 0),
            "grey" or "gray" => Color.Grey,
            _ => default,
        };
        // Success is decided by name because unknown names also produce a colour, the default.
        // Keep this list equal to the switch above.
        return v is "red" or "green" or "blue" or "white" or "black" or "yellow" or "grey" or "gray";
    }
}
