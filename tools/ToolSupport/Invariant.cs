using System.Globalization;

namespace ToolSupport;

/// <summary>
/// Runs a generator in the invariant culture. Everything it writes (names built from numbers, numbers in JSON and
/// text, the order of sorted names) must come out the same on every machine, or a desktop set to German would write
/// other files than the committed ones.
/// </summary>
internal static class Invariant
{
    public static T Run<T>(Func<T> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            return generate();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
