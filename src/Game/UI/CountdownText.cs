using System.Globalization;

namespace Game.UI;

/// <summary>
/// Countdowns as the panels show them. Hours are counted in full rather than as a time of day, so a countdown of more
/// than a day reads 25:00:00, not 01:00:00; a negative time shows as zero.
/// </summary>
public static class CountdownText
{
    /// <summary>"HH:mm:ss" with the hours in full (at least two digits).</summary>
    public static string HoursMinutesSeconds(long seconds)
    {
        var s = Math.Max(seconds, 0);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}");
    }

    /// <summary>"mm:ss" below an hour, "h:mm:ss" from an hour on.</summary>
    public static string MinutesSeconds(long seconds)
    {
        var s = Math.Max(seconds, 0);
        return s < 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }
}
