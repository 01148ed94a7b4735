using Engine.Core;
using Engine.Mathematics;

namespace Platform.Native;

/// <summary>The local notifications the game leaves behind when it loses focus.</summary>
public abstract partial class VQNative
{
    /// <summary>The sound of every common notification.</summary>
    public const string NotificationSound = "notifi.mp3";

    /// <summary>One alternative, chosen uniformly, of a text whose alternatives are joined by "|||" (empty ones count).</summary>
    public string getRandomString(string str)
    {
        var pieces = (str ?? string.Empty).Split(BridgeText.TripleBar, StringSplitOptions.None);
        return pieces.Length == 1 ? pieces[0] : pieces[EngineRandom.Range(0, pieces.Length)];
    }

    /// <summary>
    /// Seven notifications from the device's local now: <paramref name="morrowMsg"/> a day later (22:00 when the day is
    /// nearly over or not yet begun), <paramref name="day357Msg"/> at 12:00 and <paramref name="day468Msg"/> at 18:00
    /// on every second day after that. Before 06:00 the night still counts as the day before. Each takes a fresh
    /// alternative of its text.
    /// </summary>
    public void AddCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg)
    {
        var utcNow = DeviceClock.UtcNow;
        var zone = DeviceClock.TimeZone;
        var now = DeviceClock.ToLocal(utcNow);
        var today = now.Date;
        var early = now.Hour < 6;

        var first = now.Hour switch
        {
            < 6 => WaitUntil(today.AddHours(22)),
            23 => WaitUntil(today.AddDays(1).AddHours(22)),
            _ => 86400f,
        };
        AddLocalNotification(getRandomString(morrowMsg), first, false, NotificationSound);
        var noonStart = early ? 1 : 2;
        for (var i = 0; i < 3; i++)
            AddLocalNotification(getRandomString(day357Msg), WaitUntil(today.AddDays(noonStart + 2 * i).AddHours(12)), false, NotificationSound);
        for (var i = 0; i < 3; i++)
            AddLocalNotification(getRandomString(day468Msg), WaitUntil(today.AddDays(noonStart + 1 + 2 * i).AddHours(18)), false, NotificationSound);

        // Whole seconds from now to a local wall time, measured in UTC so a clock change in between counts as it is.
        float WaitUntil(DateTime local)
        {
            var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            while (zone.IsInvalidTime(wall)) wall = wall.AddMinutes(30);
            var utc = TimeZoneInfo.ConvertTimeToUtc(wall, zone);
            return (float)Math.Floor((utc - utcNow).TotalSeconds);
        }
    }
}
