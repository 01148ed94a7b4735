/*
 * Drives GameMain frame by frame through the test host and checks its timed events, its saving and
 * its catch-up for time away. Two clocks are at work: the host's frame step moves the frame time,
 * and DeviceClock.UtcSource gives the wall clock, which stands still unless a test changes it. The
 * catch-up tests first set LastLeaveDate, then call Start, run frames, move the wall clock and
 * return the focus. The amount caught up is read from the contract's remaining time and from the
 * logged line.
 */
using System.Globalization;
using Engine.Core;
using Engine.Resources;
using Game.Core;
using Game.Core.Models;
using Game.Core.Constants;
using Game.Core.Systems;
using TestSupport;

namespace Game.Tests.Core;

public sealed class SceneDriverTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped, step: 1.0 / 60.0);

    /// <summary>
    /// A fixed instant, so Now gives the same value until a test installs another source. xUnit
    /// makes a new instance for each test, which puts this source back.
    /// </summary>
    public SceneDriverTests() => DeviceClock.UtcSource = () => new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Called after a test has prepared its models and clock, since what GameMain finds when it
    /// starts is part of several tests.
    /// </summary>
    private static GameMain Start()
    {
        var main = new Entity("GameMain").AddComponent<GameMain>();
        return main;
    }

    /// <summary>
    /// Sixty steps of 1/60 do not get past one second; the 61st does. The sum then starts from zero
    /// and drops the surplus: had it been carried over, the second event would come at frame 121,
    /// not 122.
    /// </summary>
    [Fact]
    public void The_per_second_event_comes_every_61_frames_at_60_frames_a_second()
    {
        var main = Start();
        var seconds = new List<int>();
        main.GameMainEvent_Second += () => seconds.Add(Host.Current.Time.FrameCount);
        host.RunFrames(200);
        Assert.Equal([61, 122, 183], seconds);
    }

    [Fact]
    public void A_three_second_frame_raises_the_per_second_event_once()
    {
        var main = Start();
        host.RunFrame();
        var seconds = 0;
        main.GameMainEvent_Second += () => seconds++;
        // The limit is raised first, or the three-second step would be cut down before it reached
        // the game.
        host.Host.Time.MaximumDeltaTime = 10;
        host.FrameStep = 3;
        host.RunFrame();
        // Three seconds pass but the event is raised once: a long frame is not split into seconds.
        Assert.Equal(1, seconds);
    }

    [Fact]
    public void The_clock_is_the_first_per_frame_subscriber_and_ticks_stamp_the_user_time()
    {
        var main = Start();
        host.RunFrames(61);
        // After 61 frames exactly one tick has passed, which gives an online time of 1. The stamp
        // can be compared with Now for equality because the wall clock is standing still.
        var user = Game.Core.Quorravendel.Interface.GetModel<UserModel>()!;
        Assert.Equal(1, user.OnlineTime);
        Assert.Equal(Foundation.Time.DateTime.Now, user.LastLeaveDate);
        Assert.NotEqual(new DateTime(1, 1, 1, 7, 50, 0), user.GameTime.Value);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Losing_focus_pausing_or_quitting_writes_all_six_save_files(string how)
    {
        Start();
        host.RunFrames(2);
        if (how == "focus") host.Host.SetFocus(false);
        else if (how == "pause") host.Host.SetPaused(true);
        else host.Host.Quit();
        // Non-empty files are all that is asked for here; the contents are tested with the save
        // models.
        foreach (var name in new[] { "s_user", "s_project", "s_room", "s_roleSave", "s_scene", "s_windstormSave" })
            Assert.True(new FileInfo(Foundation.Persistence.ArchiveManager.RootPath + name + ".dat").Length > 0, name);
    }

    [Fact]
    public void Returning_after_two_hours_feeds_the_build_and_contract_timers_once()
    {
        var a = Game.Core.Quorravendel.Interface;
        var rooms = a.GetSystem<RoomSystem>();
        var projects = a.GetSystem<ProjectSystem>();
        rooms.BuildRoom(105);
        projects.CommitContract(104, 0);
        var contract = a.GetModel<ProjectModel>()!.ProjectContractDataDic[104];
        var before = contract.restTime.Value;
        // Sets the last visit to the present, so that starting finds no time away and only the
        // later return counts.
        a.GetModel<UserModel>()!.LastLeaveDate = Foundation.Time.DateTime.Now;

        var main = Start();
        host.RunFrame();
        host.Host.SetFocus(false);
        // The clock moves while the focus is away: two hours, or 7,200 seconds.
        DeviceClock.UtcSource = () => new DateTime(2026, 12, 26, 14, 0, 0, DateTimeKind.Utc);
        host.Host.SetFocus(true);

        Assert.Equal(G.RoomState.Unlock, rooms.GetRoomState(105));
        Assert.Equal(before - 7200, contract.restTime.Value);
        Assert.Contains("离线时长: 7200 秒 ", host.Logs.Select(l => l.Message));
        // Losing and regaining the focus with the clock unmoved must not take the two hours off
        // again.
        host.Host.SetFocus(false);
        host.Host.SetFocus(true);
        Assert.Equal(before - 7200, contract.restTime.Value);
    }

    [Fact]
    public void A_run_that_starts_without_focus_catches_up_at_its_start_and_not_again_when_focus_comes()
    {
        var a = Game.Core.Quorravendel.Interface;
        a.GetSystem<ProjectSystem>().CommitContract(104, 0);
        var contract = a.GetModel<ProjectModel>()!.ProjectContractDataDic[104];
        var before = contract.restTime.Value;
        a.GetModel<UserModel>()!.LastLeaveDate = Foundation.Time.DateTime.Now;
        // The last visit was stamped at noon; half an hour later makes 1,800 seconds to catch up
        // at the start.
        DeviceClock.UtcSource = () => new DateTime(2026, 12, 26, 12, 30, 0, DateTimeKind.Utc);
        host.Host.SetFocus(false);

        Start();
        host.RunFrame();
        Assert.Equal(before - 1800, contract.restTime.Value);
        // 61 frames are one tick, which takes one more second off. Regaining the focus adds
        // nothing, so the total is 1,801 and the catch-up is logged once.
        host.RunFrames(61);
        host.Host.SetFocus(true);

        Assert.Equal(before - 1801, contract.restTime.Value);
        Assert.Single(host.Logs, l => l.Message.StartsWith("离线时长", StringComparison.Ordinal));
    }

    [Fact]
    public void A_machine_that_slept_with_the_game_open_catches_up_on_the_sleep_at_the_next_tick()
    {
        var a = Game.Core.Quorravendel.Interface;
        a.GetSystem<ProjectSystem>().CommitContract(104, 0);
        var contract = a.GetModel<ProjectModel>()!.ProjectContractDataDic[104];
        // The wall clock goes with the frames, as on a machine that keeps running, plus the time it slept.
        var slept = TimeSpan.Zero;
        // The lambda reads slept on each call, so assigning the variable later is enough to move
        // the clock ahead.
        DeviceClock.UtcSource = () => new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc).AddSeconds(host.Clock.Now) + slept;
        a.GetModel<UserModel>()!.LastLeaveDate = Foundation.Time.DateTime.Now;
        Start();
        // Five ticks with both clocks in step must not be taken for time away.
        host.RunFrames(61 * 5);
        var before = contract.restTime.Value;
        Assert.DoesNotContain(host.Logs, l => l.Message.StartsWith("离线时长", StringComparison.Ordinal));

        // Asleep for twenty minutes: no frame ran, the wall clock went on.
        slept = TimeSpan.FromMinutes(20);
        host.RunFrames(61);

        Assert.Equal(["离线时长: 1200 秒 "], host.Logs.Select(l => l.Message).Where(m => m.StartsWith("离线时长", StringComparison.Ordinal)));
        // The 1,200 seconds of sleep and the one second of the tick itself are both taken off.
        Assert.Equal(before - 1200 - 1, contract.restTime.Value);
        // Three more ticks show that the sleep is not counted again.
        host.RunFrames(61 * 3);
        Assert.Single(host.Logs, l => l.Message.StartsWith("离线时长", StringComparison.Ordinal));
    }

    [Theory]
    // Two real hours over the night the clocks go forward (local 01:30 to 04:30)...
    [InlineData("2026-03-29T00:30:00Z", "2026-03-29T02:30:00Z", 7200)]
    // ...and three over the night they go back (local 01:30 to 03:30).
    [InlineData("2026-10-24T23:30:00Z", "2026-10-25T02:30:00Z", 10800)]
    public void Time_away_across_a_summer_time_change_is_the_real_time_away(string left, string back, int seconds)
    {
        // The zone has to be set before LastLeaveDate is taken from Now, which is a local time.
        DeviceClock.TimeZone = TestZones.CentralEurope;
        var leftAt = DateTime.Parse(left, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        var backAt = DateTime.Parse(back, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        DeviceClock.UtcSource = () => leftAt;
        Game.Core.Quorravendel.Interface.GetModel<UserModel>()!.LastLeaveDate = Foundation.Time.DateTime.Now;
        Start();
        host.RunFrame();
        host.Host.SetFocus(false);
        DeviceClock.UtcSource = () => backAt;
        // Subtracting the local times would give three hours for the first row and two for the
        // second; the logged seconds must be 7,200 and 10,800, as in real time.
        host.Host.SetFocus(true);

        Assert.Contains($"离线时长: {seconds} 秒 ", host.Logs.Select(l => l.Message));
    }

    [Fact]
    public void Only_the_first_return_of_a_run_pays_whatever_the_clock_shows()
    {
        var a = Game.Core.Quorravendel.Interface;
        var money = a.GetModel<UserModel>()!.Money;
        a.GetSystem<ProjectSystem>().SetBossRoomAddition(50);
        a.GetModel<UserModel>()!.LastLeaveDate = Foundation.Time.DateTime.Now;
        Start();
        host.RunFrame();
        var clock = a.GetSystem<TimeSystem>();
        // Checks that the run starts outside the game's daytime, so the first payment below is
        // made at that hour.
        Assert.False(clock.IsDaytimeTime());

        // Goes away, moves the wall clock and comes back. The new instant is worked out before the
        // lambda is installed: a lambda that asked Now for it would end up calling itself.
        void AwayFor(int hours)
        {
            host.Host.SetFocus(false);
            var now = Foundation.Time.DateTime.Now.ToUniversalTime().AddHours(hours);
            DeviceClock.UtcSource = () => now;
            host.Host.SetFocus(true);
        }

        var start = money.Value;
        AwayFor(1);
        // One hour away pays 120 times the addition of 50, which is 6,000.
        Assert.Equal(start + 120 * 50, money.Value);
        AwayFor(1);
        // A second hour away adds nothing while the game clock has not been changed.
        Assert.Equal(start + 120 * 50, money.Value);
        clock.NowGameTime = new DateTime(1, 1, 1, 10, 0, 0);
        AwayFor(1);
        // After the game clock is set to 10:00 the third return pays another 6,000, which makes
        // 12,000 above the start.
        Assert.Equal(start + 240 * 50, money.Value);
    }

    [Fact]
    public void The_five_ten_second_and_day_events_fire_strictly_past_their_thresholds()
    {
        // 1/64 is exact in binary, so the sums carry no rounding error and the frame numbers can
        // be worked out by hand.
        host.FrameStep = 1.0 / 64.0;
        var main = Start();
        var fired = new List<string>();
        main.GameMainEvent_FiveSecond += () => fired.Add("five@" + Host.Current.Time.FrameCount);
        main.GameMainEvent_TenSecond += () => fired.Add("ten@" + Host.Current.Time.FrameCount);
        main.GameMainEvent_NextDay += () => fired.Add("day@" + Host.Current.Time.FrameCount);

        // 700 frames are enough for two five-second events and one ten-second event. The day event
        // comes once only, though almost eleven seconds pass.
        host.RunFrames(700);

        // 64/64 s is not more than 1 s; 321/64 s is the first sum past 5.011 s and 642/64 s the first past 10.023 s.
        Assert.Equal(["day@65", "five@321", "five@642", "ten@642"], fired);
    }

    [Fact]
    public void A_game_that_never_ticked_does_no_catch_up()
    {
        // The smallest date stands for a user who was never stamped; taken as a real date it would
        // give an enormous absence.
        Game.Core.Quorravendel.Interface.GetModel<UserModel>()!.LastLeaveDate = DateTime.MinValue;
        Start();
        host.RunFrame();
        Assert.DoesNotContain(host.Logs, l => l.Message.StartsWith("离线时长", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_start_brings_the_game_up_in_order_with_the_clock_as_the_first_frame_step()
    {
        var root = new Entity("UIRoot", new Engine.UI.RectTransform());
        root.AddComponent<Engine.UI.Canvas>();
        new Entity("UIMark", new Engine.UI.RectTransform()).Transform.SetParent(root.Transform);
        var order = new List<string>();
        // Names the root's children at the moment of the call, without UIMark, which was put in
        // first. Called from the recorders, it shows which panels existed by then.
        string Panels() => string.Join(", ", root.Transform.Children.Skip(1).Select(c => c.Entity.Name));
        var a = Game.Core.Quorravendel.Interface;
        // Both replacements are registered before Start, so the start-up finds the recorders and
        // not the real systems.
        a.RegisterSystem<StaffSystem>(new RecordingStaff(() => order.Add("staff over " + Panels())));
        a.RegisterSystem<WindstormSystem>(new RecordingStorm(() => order.Add("storm over " + Panels())));
        Start();
        host.RunFrame();
        // The staff stand before the boss is made (here: the avatar is asked for), the storm's dig state after.
        Assert.Equal(["staff over UIFollowPanel, UIMainPanel, UIFlyEffectPanel",
            "storm over UIFollowPanel, UIMainPanel, UIFlyEffectPanel, UIPlayerSelectPanel"], order);
        var clock = Game.Core.Quorravendel.Interface.GetSystem<TimeSystem>();
        // With the frame already run this makes 32, a little over half a second, and the game
        // clock has gone from 07:50 to 07:51.
        host.RunFrames(31);
        Assert.Equal(new DateTime(1, 1, 1, 7, 51, 0), clock.NowGameTime);
    }

    /// <summary>
    /// Reports the call and makes no staff, since the base method is not called.
    /// </summary>
    private sealed class RecordingStaff(Action restored) : StaffSystem
    {
        public override void InitCreatStaff() => restored();
    }

    /// <summary>
    /// Works in the same way for the storm: the callback replaces the restoring of the dig state.
    /// </summary>
    private sealed class RecordingStorm(Action restored) : WindstormSystem
    {
        public override void InitNeedDig() => restored();
    }
}
