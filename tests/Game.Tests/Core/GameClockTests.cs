/*
 * Drives TimeSystem by hand with chosen frame times and checks the game clock, the storm countdown
 * and the work and bed signals. The constructor registers recording versions of the staff, plane
 * and storm systems, which append a word to the shared calls list, so tests can check both which
 * signals were sent and their order. StartClockAt stores a time and a countdown in the models and
 * then fetches the clock, which starts from them. From there a test calls UpDateTime with real
 * seconds and compares the results.
 */
using Engine.Core;
using Engine.Resources;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using TestSupport;

namespace Game.Tests.Core;

public sealed class GameClockTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);
    private readonly List<string> calls = [];

    /// <summary>
    /// The recorders are registered under their base types, so lookups by those types find them.
    /// This has to happen before the clock is first fetched, because starting it can already send
    /// signals.
    /// </summary>
    public GameClockTests()
    {
        var a = Quorravendel.Interface;
        a.RegisterSystem<StaffSystem>(new RecordingStaff(calls));
        a.RegisterSystem<PlaneSystem>(new RecordingPlanes(calls));
        a.RegisterSystem<WindstormSystem>(new RecordingStorm(calls));
    }

    private sealed class RecordingStaff(List<string> calls) : StaffSystem
    {
        public override void AllStaffStartWork() => calls.Add("work");

        public override void AllStaffStopWork() => calls.Add("bed");
    }

    private sealed class RecordingPlanes(List<string> calls) : PlaneSystem
    {
        // No scene: no planes to find and none to land.
        protected override void OnInit()
        {
        }

        public override void GoodsPlaneReturn() => calls.Add("plane back");

        public override void GoodsPlaneFly() => calls.Add("plane off");
    }

    private sealed class RecordingStorm(List<string> calls) : WindstormSystem
    {
        public override void WindstormCountDown() => calls.Add("storm");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The models are filled before GetSystem because the clock takes its start values from them
    /// when it is first fetched. Stored values set afterwards would come too late for that start.
    /// </summary>
    private static TimeSystem StartClockAt(int hour, int minute, float storm = 180f)
    {
        var a = Quorravendel.Interface;
        a.GetModel<UserModel>()!.GameTime.Value = new DateTime(1, 1, 1, hour, minute, 0);
        a.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = storm;
        return a.GetSystem<TimeSystem>();
    }

    [Fact]
    public void A_first_run_starts_at_dawn_and_reaches_work_time_after_five_real_seconds()
    {
        var clock = Quorravendel.Interface.GetSystem<TimeSystem>();
        Assert.Equal(TimeType.Dawn, clock.GetNowTimeType());
        // Before eight a game minute takes half a real second. Nine steps bring the clock from
        // 7:50 to 7:59 with no signal, and the tenth reaches 8:00.
        for (var i = 0; i < 9; i++) clock.UpDateTime(0.5f);
        Assert.Empty(calls);
        clock.UpDateTime(0.5f);
        Assert.Equal(new DateTime(1, 1, 1, 8, 0, 0), clock.NowGameTime);
        Assert.Equal(TimeType.Daytime, clock.GetNowTimeType());
        Assert.Equal(["work", "plane back"], calls);
        Assert.Equal(clock.NowGameTime, Quorravendel.Interface.GetModel<UserModel>()!.GameTime.Value);
    }

    [Fact]
    public void A_long_frame_moves_one_minute_and_the_remainder_carries_over()
    {
        var clock = StartClockAt(10, 0);
        // At this hour a minute takes one real second, but a call advances one minute at most. Of
        // the 3 seconds, 1 is used and 2 carry over, so the next two calls with no elapsed time
        // each add a minute and the third adds none.
        clock.UpDateTime(3f);
        Assert.Equal(1, clock.NowGameTime.Minute);
        clock.UpDateTime(0f);
        clock.UpDateTime(0f);
        Assert.Equal(3, clock.NowGameTime.Minute);
        clock.UpDateTime(0f);
        Assert.Equal(3, clock.NowGameTime.Minute);
    }

    [Fact]
    public void Midnight_adds_a_day_sends_everyone_to_bed_and_halves_the_minute()
    {
        var clock = StartClockAt(23, 59);
        var user = Quorravendel.Interface.GetModel<UserModel>()!;
        clock.UpDateTime(1f);
        Assert.Equal(1, user.GamePassDay);
        Assert.Equal(["bed", "plane off"], calls);
        Assert.Equal(TimeType.NightOff, clock.GetNowTimeType());
        // After midnight half a second is enough for a minute; the step from 23:59 still took a
        // full one.
        clock.UpDateTime(0.5f);
        Assert.Equal(new TimeSpan(0, 1, 0), clock.NowGameTime.TimeOfDay);
    }

    [Fact]
    public void Neither_timer_moves_in_the_small_hours()
    {
        var clock = StartClockAt(2, 0, storm: 2f);
        // Ten half seconds move the clock ten minutes, yet the 2 second countdown stays where it
        // was, although 5 real seconds have passed.
        for (var i = 0; i < 10; i++) clock.UpDateTime(0.5f);
        Assert.Equal(new TimeSpan(2, 10, 0), clock.NowGameTime.TimeOfDay);
        Assert.Equal(2f, clock.SandstormTimer);
        Assert.False(clock.CanGoToToilet());
    }

    [Fact]
    public void The_storm_countdown_warns_in_the_minute_it_ends()
    {
        var clock = StartClockAt(10, 0, storm: 2f);
        clock.UpDateTime(1f);
        Assert.DoesNotContain("storm", calls);
        clock.UpDateTime(1f);
        Assert.Contains("storm", calls);
        // Once the warning is given, the timer holds the StormPending marker instead of a
        // remaining time.
        Assert.Equal(TimeSystem.StormPending, clock.SandstormTimer);
    }

    [Fact]
    public void A_warning_that_was_running_when_the_game_stopped_is_due_again_after_a_restart()
    {
        var clock = StartClockAt(9, 0, storm: TimeSystem.StormPending);
        // A stored StormPending is turned into 0 when the clock starts, so the warning is given
        // again on the first step and is not lost.
        Assert.Equal(0f, clock.SandstormTimer);
        clock.UpDateTime(1f);
        Assert.Contains("storm", calls);
    }

    [Fact]
    public void A_storm_due_at_night_and_the_toilet_gate_both_wait_for_the_first_minute_from_eight()
    {
        // The overdue value of -3 must neither fire nor change at 7:59. At 8:00 the work signals
        // come first and the storm follows, and the exact list comparison fixes that order.
        var clock = StartClockAt(7, 58, storm: -3f);
        clock.UpDateTime(0.5f);
        Assert.Equal((-3f, false), (clock.SandstormTimer, clock.CanGoToToilet()));
        Assert.DoesNotContain("storm", calls);

        clock.UpDateTime(0.5f);

        Assert.Equal(new TimeSpan(8, 0, 0), clock.NowGameTime.TimeOfDay);
        Assert.Equal(["work", "plane back", "storm"], calls);
        Assert.True(clock.CanGoToToilet());
    }

    [Fact]
    public void Each_hour_change_stores_the_storm_timer()
    {
        var clock = StartClockAt(9, 59, storm: 50f);
        clock.UpDateTime(1f);
        var stored = Quorravendel.Interface.GetModel<WindstormSaveModel>()!.Data.windstormCountDown;
        Assert.Equal(50f, stored);
        // The value 50 was already in memory from StartClockAt; the file shows that the hour
        // change from 9 to 10 also wrote it to disk.
        Assert.True(File.Exists(Foundation.Persistence.ArchiveManager.RootPath + "s_windstormSave.dat"));
    }

    [Fact]
    public void A_clock_stored_at_work_time_sends_staff_to_work_once_at_start()
    {
        // The returned clock is not needed: fetching it at 8:30 is enough to send the signals,
        // with no call to UpDateTime.
        StartClockAt(8, 30);
        Assert.Equal(["work", "plane back"], calls);
    }
}
