using System.Globalization;
using Engine.Core;

namespace Foundation.Utilities;

/// <summary>
/// Small helpers of the base library on collections, texts, files, scene objects, interface rectangles and textures.
/// Numbers are parsed and formatted with the invariant culture, so data reads the same on every device.
/// </summary>
public static partial class Extensions
{
    /// <summary>The powers of two from 2 to 8192, ascending.</summary>
    public static readonly int[] mPowerOfTwo = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 8192];

    public const int mPowerLength = 13;

    /// <summary>True when the collection is absent or has no element (lists, arrays, maps, sets of any element type).</summary>
    public static bool IsEmpty<T>(this ICollection<T>? collection) => collection is null || collection.Count == 0;

    /// <summary>True when the collection is present and has at least one element.</summary>
    public static bool IsNotEmpty<T>(this ICollection<T>? collection) => !collection.IsEmpty();

    /// <summary>
    /// The first element of each key, in source order, lazily. Called as <c>Extensions.DistinctBy</c>, so that it never
    /// competes with the query operator of the same name.
    /// </summary>
    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(keySelector);
        return Iterate(source, keySelector);

        static IEnumerable<TSource> Iterate(IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
        {
            var seen = new HashSet<TKey>();
            foreach (var element in source)
                if (seen.Add(keySelector(element))) yield return element;
        }
    }

    /// <summary>A new array of <paramref name="length"/> elements copied from <paramref name="offset"/> on.</summary>
    public static T[] SubArray<T>(this T[] array, int offset, int length)
    {
        var result = new T[length];
        Array.Copy(array, offset, result, 0, length);
        return result;
    }

    /// <summary>Splits at every delimiter (empty parts kept) and parses each part; a part that is no number throws.</summary>
    /// <exception cref="FormatException">A part is not a number (an empty part included).</exception>
    public static float[] ToFloatArray(this string str, char delimiter) =>
        Array.ConvertAll(str.Split(delimiter), static part => float.Parse(part, NumberStyles.Float, CultureInfo.InvariantCulture));

    /// <summary>As <see cref="ToFloatArray(string, char)"/> with the first character of <paramref name="delimiter"/>.</summary>
    public static float[] ToFloatArray(this string str, string delimiter) => str.ToFloatArray(delimiter[0]);

    /// <summary>Splits at every delimiter (empty parts kept) and parses each part as a 32-bit integer, logging each part.</summary>
    /// <exception cref="FormatException">A part is not a whole number.</exception>
    public static int[] ToIntArray(this string str, char delimiter) =>
        Array.ConvertAll(str.Split(delimiter), part =>
        {
            Log.Info("===>" + part + "    with " + delimiter);
            return int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
        });

    /// <summary>As <see cref="ToIntArray(string, char)"/> with the first character of <paramref name="delimiter"/>.</summary>
    public static int[] ToIntArray(this string str, string delimiter) => str.ToIntArray(delimiter[0]);

    /// <summary>The date and time as digits without separators: 5 July 2024 14:07:09 gives "20240705140709".</summary>
    public static string GetVaroqDateString(this DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2:00}{3:00}{4:00}{5:00}",
            time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second);

    /// <summary>True for 2, 4, 8, ...; 1 is not counted.</summary>
    public static bool IsPowerOfTwo(this int value) => value > 1 && (value & (value - 1)) == 0;

    /// <summary>True for 4, 16, 64, ...; like <see cref="IsPowerOfTwo"/>, 1 is not counted.</summary>
    public static bool IsPowerOfFour(this int value) => value.IsPowerOfTwo() && (value & 0x55555555) != 0;
}
