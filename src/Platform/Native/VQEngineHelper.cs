using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Rendering;

namespace Platform.Native;

/// <summary>
/// Engine-side helpers of the bridge library: date stamps, the texts of pairs and vectors, density-independent pixels,
/// a click throttle of its own, native text copies and debug boxes. The hit tests and the data helpers are in the
/// other parts of this class.
/// </summary>
public static partial class VQEngineHelper
{
    /// <summary>The density that one density-independent pixel is one pixel at.</summary>
    public const float BaseDpi = 160f;

    private static readonly Dictionary<string, double> s_canClickLastTimeMap = new(StringComparer.Ordinal);

    static VQEngineHelper() => Host.RegisterProcessReset(() =>
    {
        s_canClickLastTimeMap.Clear();
        s_filePaths.Clear();
    });

    /// <summary>The device's local now as "yyyyMMddHHmmss".</summary>
    public static string GetSystemYMDHMS() => DeviceClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>The device's local now as "yyyyMMdd".</summary>
    public static string GetSystemYMD() => DeviceClock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The engine's random integer from 0 up to but excluding <paramref name="count"/>.</summary>
    public static int RandomInt(int count) => EngineRandom.Range(0, count);

    /// <summary>The click throttle of the bridge over this class's own map: another key space than the bridge's.</summary>
    public static bool CanClick(string key, float t) => ClickThrottle.Accept(s_canClickLastTimeMap, key, t);

    public static bool CanClick(float t) => CanClick("_default_", t);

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

    /// <summary>
    /// The engine's text of a vector, "(1.00, 2.00, 3.00)": the components in parentheses, each after a comma and a
    /// blank. A text without its two commas is an argument error; a component that is no number a format error.
    /// </summary>
    public static Vector3 ParseVector3String(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var first = str.IndexOf(',', StringComparison.Ordinal);
        var second = first < 0 ? -1 : str.IndexOf(',', first + 1);
        if (second < 0) throw new ArgumentException($"\"{str}\" is not the text of a three-part vector.", nameof(str));
        return new Vector3(Part(str, 1, first), Part(str, first + 2, second), Part(str, second + 2, str.Length - 1));
    }

    /// <summary>The engine's text of a two-part vector, "(1.00, 2.00)", read as <see cref="ParseVector3String"/> reads three.</summary>
    public static Vector2 ParseVector2String(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var comma = str.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0) throw new ArgumentException($"\"{str}\" is not the text of a two-part vector.", nameof(str));
        return new Vector2(Part(str, 1, comma), Part(str, comma + 2, str.Length - 1));
    }

    private static float Part(string str, int start, int end)
    {
        if (start > end || end > str.Length) throw new ArgumentException($"\"{str}\" is not the text of a vector.", nameof(str));
        return float.Parse(str.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>Density-independent pixels to pixels at the screen's density (unchanged when the screen tells none).</summary>
    public static float Dp2Pixel(float dp) => dp * PixelsPerDp;

    public static Vector2 Dp2Pixel(Vector2 dp) => dp * PixelsPerDp;

    public static Vector3 Dp2Pixel(Vector3 dp) => dp * PixelsPerDp;

    /// <summary>Pixels to density-independent pixels at the screen's density (unchanged when the screen tells none).</summary>
    public static float Pixel2Dp(float pixel) => pixel * DpPerPixel;

    public static Vector2 Pixel2Dp(Vector2 pixel) => pixel * DpPerPixel;

    public static Vector3 Pixel2Dp(Vector3 pixel) => pixel * DpPerPixel;

    private static float PixelsPerDp => Screen.Dpi == 0 ? 1f : Screen.Dpi / BaseDpi;

    private static float DpPerPixel => Screen.Dpi == 0 ? 1f : BaseDpi / Screen.Dpi;

    /// <summary>A native single-byte copy of the text, to be released with <see cref="ReleaseAnsi"/>.</summary>
    public static IntPtr CreateAnsi(string str) => Marshal.StringToHGlobalAnsi(str);

    /// <summary>Releases a copy made by <see cref="CreateAnsi"/>; a zero pointer is ignored.</summary>
    public static void ReleaseAnsi(IntPtr ptr)
    {
        if (ptr != IntPtr.Zero) Marshal.FreeHGlobal(ptr);
    }

    /// <summary>The text behind a native single-byte pointer; the empty text for a zero pointer.</summary>
    public static string AnsiToStr(IntPtr ptr) => ptr == IntPtr.Zero ? string.Empty : Marshal.PtrToStringAnsi(ptr) ?? string.Empty;

    /// <summary>The twelve edges of the box as this frame's debug lines, in white.</summary>
    public static void DebugDrawBounds(Bounds bounds) => DebugDrawBounds(bounds, Color.White);

    /// <summary>The twelve edges of the box as this frame's debug lines (the window's developer view shows them).</summary>
    public static void DebugDrawBounds(Bounds bounds, Color color)
    {
        var lines = DebugLines.Current;
        var min = bounds.Min;
        var max = bounds.Max;
        Span<Vector3> c =
        [
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z),
            new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z),
        ];
        for (var i = 0; i < 4; i++)
        {
            lines.Add(c[i], c[(i + 1) % 4], color);
            lines.Add(c[i + 4], c[(i + 1) % 4 + 4], color);
            lines.Add(c[i], c[i + 4], color);
        }
    }
}
