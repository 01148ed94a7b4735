using System.Globalization;
using System.Text;
using Engine.Core;

namespace Platform.Native;

/// <summary>
/// Builds parameter texts for the Android side. The protocol joins fields without escaping, so a joiner inside an
/// argument would shift every later field; such a character is replaced by a look-alike (logged) and the wire format
/// stays as it is. Numbers are always written in the invariant culture, whatever the player's locale.
/// </summary>
public static class BridgeText
{
    public const string Bar = "|";
    public const string TripleBar = "|||";
    public const string Comma = ",";

    /// <summary>What stands in for a bar inside an argument.</summary>
    public const char BarStandIn = '\u00A6';

    /// <summary>What stands in for a comma inside an argument.</summary>
    public const char CommaStandIn = '\u201A';

    /// <summary>The fields joined by <paramref name="joiner"/>, each cleared of the joiner's character first.</summary>
    public static string Join(string operation, string joiner, params string?[] fields)
    {
        var (inside, standIn) = joiner == Comma ? (',', CommaStandIn) : ('|', BarStandIn);
        var sb = new StringBuilder();
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(joiner);
            var field = fields[i] ?? string.Empty;
            if (field.Contains(inside, StringComparison.Ordinal))
            {
                Log.Warning($"{operation}: argument {i + 1} holds '{inside}', which separates the fields; it is sent as '{standIn}'.");
                field = field.Replace(inside, standIn);
            }
            sb.Append(field);
        }
        return sb.ToString();
    }

    /// <summary>"1" for true, "0" for false.</summary>
    public static string Flag(bool value) => value ? "1" : "0";

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number with two decimals and a point, such as "2.50".</summary>
    public static string TwoDecimals(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back as the same number ("86400", "0.5").</summary>
    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);
}
