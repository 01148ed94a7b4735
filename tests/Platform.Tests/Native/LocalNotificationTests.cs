/*
 * Verifies the waits, texts and order of the notifications that one bridge call schedules, by
 * recording what is sent to the Android side. The device clock, time zone and random seed are
 * fixed before that call, because the waits are computed from them at that moment. Expected values
 * come from an external command, so a mistake in the zone arithmetic cannot hide on both sides of
 * the comparison.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>
/// The seven notifications scheduled on focus loss, at fixed local times of day, in a zone that moves its clocks
/// forward in the middle of the week. The expected waits come from the system's own <c>date</c>.
/// </summary>
public sealed class LocalNotificationTests : IDisposable
{
    private const string Zone = "Europe/Berlin";
    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly RecordingAndroidSide android = RecordingAndroidSide.Register();

    public void Dispose() => host.Dispose();

    // Berlin moves from 02:00 to 03:00 on 2026-03-29.
    [Theory]
    [InlineData("2026-03-27 10:30:00", null, "2026-03-29|2026-03-31|2026-04-02", "2026-03-30|2026-04-01|2026-04-03")]
    [InlineData("2026-03-27 06:00:00", null, "2026-03-29|2026-03-31|2026-04-02", "2026-03-30|2026-04-01|2026-04-03")]
    [InlineData("2026-03-27 23:15:00.5", "2026-03-28 22:00", "2026-03-29|2026-03-31|2026-04-02", "2026-03-30|2026-04-01|2026-04-03")]
    [InlineData("2026-03-28 03:00:00", "2026-03-28 22:00", "2026-03-29|2026-03-31|2026-04-02", "2026-03-30|2026-04-01|2026-04-03")]
    [InlineData("2026-03-28 05:59:59", "2026-03-28 22:00", "2026-03-29|2026-03-31|2026-04-02", "2026-03-30|2026-04-01|2026-04-03")]
    public void Seven_notifications_wait_until_their_local_times(string now, string? firstTarget, string noonDays, string eveningDays)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(Zone);
        var nowUtc = TimeZoneInfo.ConvertTimeToUtc(DateTime.Parse(now, CultureInfo.InvariantCulture), zone);
        DeviceClock.TimeZone = zone;
        DeviceClock.UtcSource = () => nowUtc;
        EngineRandom.InitState(7);

        VQNative.Instance.AddCommonLocalNotifications("a|||b|||c", "noon", "evening");

        var nowEpoch = (nowUtc - DateTime.UnixEpoch).TotalSeconds;
        // Partial seconds are rounded down: from 23:15:00.5 to 22:00 the next day is 81899.5
        // seconds, sent as 81899.
        long Wait(string local) => (long)Math.Floor(Epoch(local) - nowEpoch);
        // A null target stands for a plain wait of one day. In the late-evening and early-morning
        // rows the first notice is moved to 22:00 instead: from 03:00 that is 19 hours, or 68400
        // seconds.
        var expected = new List<string> { firstTarget is null ? "86400" : Wait(firstTarget).ToString(CultureInfo.InvariantCulture) };
        // The lost hour must be taken off: from the 27th at 10:30 to the 29th at 12:00 is 48.5
        // real hours, or 174600 seconds, not 49.5.
        expected.AddRange(noonDays.Split('|').Select(d => Wait(d + " 12:00").ToString(CultureInfo.InvariantCulture)));
        expected.AddRange(eveningDays.Split('|').Select(d => Wait(d + " 18:00").ToString(CultureInfo.InvariantCulture)));

        // The payload is the quoted part of the recorded call; its fields are the text, the wait
        // in seconds and two fixed values.
        var sent = android.Calls.Select(c => c.Split('"')[1].Split('|')).ToList();
        Assert.Equal(expected, sent.Select(f => f[1]));
        Assert.Contains(sent[0][0], new[] { "a", "b", "c" });
        Assert.Equal(["noon", "noon", "noon", "evening", "evening", "evening"], sent.Skip(1).Select(f => f[0]));
        Assert.All(sent, f => Assert.Equal(["0", "notifi.mp3"], f[2..]));
        Assert.All(android.Calls, c => Assert.Contains(" android_callaction_void 50 ", c));
    }

    [Fact]
    public void Each_notification_takes_a_fresh_alternative_and_empty_alternatives_count()
    {
        EngineRandom.InitState(1);
        // Splitting "x||||||y" on "|||" leaves an empty middle choice. With 200 draws from a fixed
        // seed, the three choices turn up repeatably.
        var picks = Enumerable.Range(0, 200).Select(_ => VQNative.Instance.getRandomString("x||||||y")).ToHashSet();
        Assert.Equal(["", "x", "y"], picks.Order());
        Assert.Equal("plain", VQNative.Instance.getRandomString("plain"));
    }

    private static double Epoch(string local)
    {
        // Needs a date command that understands -d. The zone goes in through TZ, so the local time
        // is read in the test's zone whatever the machine uses.
        var (exit, output, error) = ExternalTool.RunWithEnvironment("date", new() { ["TZ"] = Zone }, "-d", local, "+%s");
        Assert.True(exit == 0, error);
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }
}
