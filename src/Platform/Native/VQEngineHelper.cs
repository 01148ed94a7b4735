using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Platform.Native;

/// <summary>Engine-side helpers of the bridge: date stamps and the pair texts the Android side answers with.</summary>
public static class VQEngineHelper
{
    /// <summary>The device's local now as "yyyyMMddHHmmss".</summary>
    public static string GetSystemYMDHMS() => DeviceClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>The device's local now as "yyyyMMdd".</summary>
    public static string GetSystemYMD() => DeviceClock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>
    /// A pair with one wrapping character at each end, such as "{320,50}": x between the first character and the first
    /// comma, y between that comma and the last character, each 0 when unreadable; (0, 0) without a comma, or with one
    /// at the very start.
    /// </summary>
    public static Vector2 ParsePositionString(string? str)
    {
        if (string.IsNullOrEmpty(str)) return Vector2.Zero;
        var comma = str.IndexOf(',', StringComparison.Ordinal);
        if (comma <= 0) return Vector2.Zero;
        var x = Read(str[1..comma]);
        var y = comma + 1 <= str.Length - 1 ? Read(str[(comma + 1)..^1]) : 0f;
        return new Vector2(x, y);

        static float Read(string text) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }
}
