/*
 * Drives the tracking client through starts, pauses, resumes and midnight under a clock the test
 * moves by hand, and checks which events it makes. Time passes for the client only when a test
 * changes utcNow, so each test sets the clock first and then pauses, resumes or steps the host.
 * Event names gather in the inherited tracked list, while the session index and sequence number
 * are read back from Preferences. Tests that need only the names set ready to false; the one that
 * inspects uploaded numbers leaves it true and waits for the service.
 */
using System.Text.Json;
using Engine.Storage;
using Platform.Tracking;

namespace Platform.Tests.Tracking;

/// <summary>The sequence number, sessions and log-ins on pause and resume, and the day roll-over at local midnight.</summary>
public sealed class TrackingSessionTests : TrackingTestBase
{
    private static int SessionIndex => Preferences.GetInt(QuellastrinHelper.SESSION_INDEX_KEY, 0);

    /// <summary>
    /// The five seconds before the pause keep it clear of two start-up rules tested below: no
    /// session event in the first second, and no log-in on a resume within two seconds of the
    /// start.
    /// </summary>
    private void Away(double seconds)
    {
        utcNow = utcNow.AddSeconds(5);
        host.Host.SetPaused(true);
        utcNow = utcNow.AddSeconds(seconds);
        host.Host.SetPaused(false);
    }

    /// <summary>
    /// GetSeq hands out the stored number and stores the next one, so a missing key gives 1 and
    /// leaves 2. At MaxSeq it still returns MaxSeq, and the call after that returns 1. The stored 2
    /// must also survive a reload of the preferences.
    /// </summary>
    [Fact]
    public void The_sequence_starts_at_one_and_comes_round_after_a_million()
    {
        var client = QuellastrinHelper.Instance!;
        Preferences.DeleteKey(QuellastrinHelper.SeqKey);
        Assert.Equal(1, client.GetSeq());
        Assert.Equal(2, Preferences.GetInt(QuellastrinHelper.SeqKey));

        Preferences.SetInt(QuellastrinHelper.SeqKey, QuellastrinHelper.MaxSeq);
        Assert.Equal(QuellastrinHelper.MaxSeq, client.GetSeq());
        Assert.Equal(1, client.GetSeq());
        Preferences.Reload();
        Assert.Equal(2, Preferences.GetInt(QuellastrinHelper.SeqKey));
    }

    /// <summary>
    /// The limit is exclusive: 60 seconds away keeps the session and 61 starts another. With -3600
    /// the clock stands an hour before the pause on return, which also counts as a new session. The
    /// three events are the same in every row, so only the index tells the cases apart.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(60, 0)]
    [InlineData(61, 1)]
    [InlineData(-3600, 1)]
    public void A_return_after_more_than_a_minute_or_from_before_the_last_pause_starts_a_new_session(double awaySeconds, int added)
    {
        SkipInstall();
        ready = false;
        StartClient(trigger: true);
        Assert.Equal(1, SessionIndex);
        Away(30);
        Assert.Equal(1, SessionIndex);
        tracked.Clear();

        Away(awaySeconds);

        Assert.Equal(1 + added, SessionIndex);
        Assert.Equal(["background", "$session", "$login"], tracked);
    }

    [Fact]
    public void A_resume_within_two_seconds_of_the_start_is_the_start_seen_twice()
    {
        SkipInstall();
        ready = false;
        StartClient(trigger: true);
        utcNow = utcNow.AddSeconds(1);
        host.Host.SetPaused(true);
        host.Host.SetPaused(false);
        Assert.Equal(["$login", "background", "$session"], tracked);

        // Now four seconds after the start, the same pause and resume does add a log-in.
        utcNow = utcNow.AddSeconds(3);
        host.Host.SetPaused(true);
        host.Host.SetPaused(false);
        Assert.Equal(["$login", "background", "$session", "background", "$session", "$login"], tracked);
    }

    [Fact]
    public void A_pause_within_the_first_second_reports_the_background_but_no_session()
    {
        SkipInstall();
        ready = false;
        StartClient(trigger: true);
        utcNow = utcNow.AddSeconds(0.75);
        host.Host.SetPaused(true);

        Assert.Equal(["$login", "background"], tracked);
        // The moment of the pause is stored even though no session event was made, as text in the
        // invariant culture.
        var over = QuellastrinHelper.ConvertToUnixTimestamp(utcNow);
        Assert.Equal(over.ToString(System.Globalization.CultureInfo.InvariantCulture), Preferences.GetString(QuellastrinHelper.SESSION_OVER_KEY));
    }

    [Fact]
    public void The_background_and_session_events_carry_the_session_seconds_and_index()
    {
        SkipInstall();
        var client = StartClient(trigger: true);
        client.getBackgroundQSParams = () => ["extra", 9];
        utcNow = utcNow.AddSeconds(12.5);
        host.Host.SetPaused(true);
        // Waits for both conditions, since an upload can have reached the service while the client
        // still counts its post as pending.
        host.RunUntilRealtime(() => service.Uploads.Count >= 3 && client.PendingPostCount == 0);

        // Immediate events go out side by side, so they may arrive in any order; their numbers tell the order.
        var events = service.Uploads.Select(u => JsonDocument.Parse(u.Text).RootElement.GetProperty("$events")[0])
            .OrderBy(e => e.GetProperty("$seq").GetInt64()).ToArray();
        Assert.Equal(["$login", "background", "$session"], events.Select(e => e.GetProperty("$action").GetString()));
        // The background event carries the exact 12.5 seconds followed by the hook's own values, 9
        // turned into text. The session event carries whole seconds, 12, and then the session
        // index, 1.
        Assert.Equal(["12.5", "extra", "9"], Values(events[1]));
        Assert.Equal(["12", "1"], Values(events[2]));

        static IEnumerable<string?> Values(JsonElement e) =>
            e.EnumerateObject().Where(p => p.Name.StartsWith('v')).Select(p => p.Value.GetString());
    }

    /// <summary>
    /// From 58.4 seconds, steps of 1.0 reach 59.4 and then 0.4. Steps of 1.5 go from 59.9 to 1.4
    /// and never see second zero, while steps of 0.5 see it twice, at 0.4 and 0.9. The day must
    /// still change exactly once in each row.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(1.5)]
    [InlineData(0.5)]
    public void Midnight_ends_the_day_s_session_and_starts_the_next_once_whatever_second_the_ticks_see(double deviceSecondsPerTick)
    {
        SkipInstall();
        ready = false;
        // 23:59:58.4 in the device's zone, eight hours ahead of UTC.
        utcNow = new DateTime(2024, 3, 5, 15, 59, 58, 400, DateTimeKind.Utc);
        StartClient(trigger: true);
        var index = SessionIndex;
        tracked.Clear();

        for (var tick = 0; tick < 8; tick++)
        {
            utcNow = utcNow.AddSeconds(deviceSecondsPerTick);
            host.Step(1);
        }

        Assert.Equal(["background", "$session", "$login"], tracked);
        Assert.Equal(index + 1, SessionIndex);
    }
}
