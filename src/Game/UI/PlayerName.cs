using System.Globalization;
using System.Text;

namespace Game.UI;

/// <summary>
/// What a typed avatar name may be: trimmed, without control characters, at most <see cref="MaxLength"/> characters as
/// a reader counts them (a character of two code units is one), and not blank.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    /// <summary>The name as it is kept, or null when nothing is left of it.</summary>
    public static string? Sanitize(string? typed)
    {
        if (typed is null) return null;
        var kept = new StringBuilder(typed.Length);
        foreach (var ch in typed)
            if (!char.IsControl(ch)) kept.Append(ch);
        var text = kept.ToString().Trim();
        if (text.Length == 0) return null;
        var info = new StringInfo(text);
        return info.LengthInTextElements > MaxLength ? info.SubstringByTextElements(0, MaxLength).TrimEnd() : text;
    }
}
