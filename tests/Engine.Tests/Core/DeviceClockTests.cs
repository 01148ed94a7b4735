using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public sealed class DeviceClockTests : IDisposable
{
    private readonly TestHost host = new([]);

    public DeviceClockTests() => DeviceClock.TimeZone = TestZones.CentralEurope;

    public void Dispose() => host.Dispose();

    public static readonly TheoryData<DateTime, DateTime> WallToUniversal = new()
    {
        // Winter and summer.
        { new DateTime(2026, 1, 10, 12, 0, 0, DateTimeKind.Local), new DateTime(2026, 1, 10, 11, 0, 0, DateTimeKind.Utc) },
        { new DateTime(2026, 7, 10, 12, 0, 0, DateTimeKind.Unspecified), new DateTime(2026, 7, 10, 10, 0, 0, DateTimeKind.Utc) },
        // The hour skipped in spring never shows on a clock of this zone; it reads as the standard time it follows.
        { new DateTime(2026, 3, 29, 2, 30, 0, DateTimeKind.Local), new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Utc) },
        // The hour repeated in autumn reads as standard time.
        { new DateTime(2026, 10, 25, 2, 30, 0, DateTimeKind.Local), new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Utc) },
        // Already universal.
        { new DateTime(2026, 7, 10, 12, 0, 0, DateTimeKind.Utc), new DateTime(2026, 7, 10, 12, 0, 0, DateTimeKind.Utc) },
        // The calendar's first hour has no earlier universal time to go to.
        { new DateTime(1, 1, 1, 0, 30, 0, DateTimeKind.Local), new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(WallToUniversal))]
    public void A_wall_clock_time_goes_to_the_universal_line_by_the_device_zone(DateTime wall, DateTime universal)
    {
        var utc = DeviceClock.ToUtc(wall);
        Assert.Equal(universal, utc);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    [Fact]
    public void Every_local_time_the_clock_shows_across_the_spring_change_goes_back_to_its_universal_time()
    {
        for (var utc = new DateTime(2026, 3, 28, 22, 0, 0, DateTimeKind.Utc); utc < new DateTime(2026, 3, 29, 4, 0, 0, DateTimeKind.Utc); utc = utc.AddMinutes(30))
            Assert.Equal(utc, DeviceClock.ToUtc(DeviceClock.ToLocal(utc)));
    }
}
