namespace Engine.Core;

/// <summary>
/// The device's calendar clock and time zone. The game reads "now" through its own clock, which falls back to this
/// one; tests set a fixed source and zone so that dates are deterministic.
/// </summary>
public static class DeviceClock
{
    private static Func<DateTime> utcSource = static () => DateTime.UtcNow;
    private static TimeZoneInfo timeZone = TimeZoneInfo.Local;

    static DeviceClock() => Host.RegisterProcessReset(Reset);

    /// <summary>Where the UTC time comes from; the system clock unless replaced.</summary>
    public static Func<DateTime> UtcSource
    {
        get => utcSource;
        set => utcSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's time zone; the system's unless replaced.</summary>
    public static TimeZoneInfo TimeZone
    {
        get => timeZone;
        set => timeZone = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => DateTime.SpecifyKind(utcSource(), DateTimeKind.Utc);

    /// <summary>The device's local time, in <see cref="TimeZone"/>.</summary>
    public static DateTime Now => ToLocal(UtcNow);

    /// <summary>A UTC time in the device's time zone, marked local.</summary>
    public static DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), timeZone), DateTimeKind.Local);

    /// <summary>
    /// A wall-clock time of the device's time zone on the universal time line, so that two of them subtract to the
    /// real time between them even across a summer-time change. A time already marked UTC is kept. The hour repeated
    /// when the clocks go back reads as standard time; a time inside the hour skipped when they go forward, and one
    /// past either end of the calendar, never throws.
    /// </summary>
    public static DateTime ToUtc(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        // Unspecified: a local kind would be read in the process's zone, not the device's.
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var ticks = wall.Ticks - timeZone.GetUtcOffset(wall).Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    private static void Reset()
    {
        utcSource = static () => DateTime.UtcNow;
        timeZone = TimeZoneInfo.Local;
    }
}
