using System.Globalization;

namespace TestSupport;

/// <summary>Runs code as on a machine set to another culture, for output that must not depend on the machine.</summary>
public static class MachineCulture
{
    /// <summary>A decimal comma and a dot between thousands: the usual trap for text meant to be read by programs.</summary>
    public static CultureInfo German { get; } = CultureInfo.GetCultureInfo("de-DE");

    public static void Run(CultureInfo culture, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Run(culture, () =>
        {
            run();
            return 0;
        });
    }

    public static T Run<T>(CultureInfo culture, Func<T> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var (format, language) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        try
        {
            return run();
        }
        finally
        {
            CultureInfo.CurrentCulture = format;
            CultureInfo.CurrentUICulture = language;
        }
    }
}
