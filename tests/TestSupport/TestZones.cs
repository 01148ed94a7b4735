namespace TestSupport;

/// <summary>Time zones built in code, so that tests read the same rules on every machine.</summary>
public static class TestZones
{
    /// <summary>
    /// One hour ahead of UTC, two in summer: the clocks go forward from 02:00 to 03:00 on the last Sunday of March and
    /// back from 03:00 to 02:00 on the last Sunday of October (in 2026 the 29th of March and the 25th of October).
    /// </summary>
    public static TimeZoneInfo CentralEurope { get; } = TimeZoneInfo.CreateCustomTimeZone(
        "Test/CentralEurope", TimeSpan.FromHours(1), "Central Europe", "Central Europe", "Central Europe Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);
}
