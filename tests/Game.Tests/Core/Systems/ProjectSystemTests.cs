/*
 * Checks how project contracts are signed, paid, counted down, levelled up and ended, using the
 * small tables of EconomyFixture. A test signs projects to rooms with CommitContract, moves time
 * on through UpdateMovieContract, and then compares the live record, the player's money, the
 * events heard and sometimes the saved file. Pay falls due every 30 ticks and depends on the game
 * clock, which stands still unless a test sets it with ClockAt. Longer absences go through the
 * same method as one catch-up call with a number of seconds.
 */
using Game.Core.Constants;
using Game.Core.Events;

namespace Game.Tests.Core.Systems;

public sealed class ProjectSystemTests : EconomyFixture
{
    /// <summary>
    /// Starts in daytime, so that pay-outs happen unless a test chooses night. This is also the
    /// first use of the architecture, which reads the tables, so a table to be rewritten must be
    /// written before this call.
    /// </summary>
    public ProjectSystemTests() => ClockAt(10);

    /// <summary>Money earned since the first run's 1000.</summary>
    private static long Money => User.Money.Value - 1000;

    /// <summary>
    /// A call without arguments counts as a single step of one second, unlike the catch-up calls
    /// that pass their seconds.
    /// </summary>
    private void Ticks(int n)
    {
        for (var i = 0; i < n; i++) Projects.UpdateMovieContract();
    }

    [Fact]
    public void Signing_prices_the_contract_by_the_project_level_and_starts_its_countdown()
    {
        Projects.CommitContract(104, 1);

        var contract = ProjectRecord.ProjectContractDataDic[104];
        // Project 1 uses level row 1, which gives the first price of 120 and the 100000 s of hire
        // time; the 2 is the project's WorkRoomId.
        Assert.Equal((1, 120, 0, 100000, false, 2), (contract.projectId, contract.earning, contract.earningAddition, contract.restTime.Value, contract.isWorking.Value, contract.workPlaceId));
        var project = Projects.GetProjectData(1)!;
        Assert.Equal((0, 0.001f, 100f), (project.level, project.curExp.Value, project.tarExp));
        // The table holds 10.7, so the fraction is dropped and not rounded, which would give 11.
        Assert.Equal(10f, Projects.ExpAddition);
        Assert.Equal(120f, Projects.AllEarning.Value);
        var stored = StoredProjects;
        Assert.Equal((120, 100000), (stored.projectContractDataDic[104].earning, stored.projectContractDataDic[104].restTime.Value));
        Assert.Equal(0.001f, stored.projectDataDic[1].curExp.Value);
    }

    [Fact]
    public void A_project_at_its_last_level_signs_at_the_last_price_and_gathers_no_experience()
    {
        Projects.CommitContract(104, 2);
        // Project 2 has two prices, so its levels are 0 and 1 and a single level-up reaches the
        // last. Experience of -1 then marks a project that can gain no more.
        Projects.ProjectLevelUp(2);
        Assert.Equal(-1f, Projects.GetProjectData(2)!.curExp.Value);
        // The level-up changes the live record only; the file still holds what the signing wrote.
        Assert.Equal(0, StoredProjects.projectDataDic[2].level);

        Projects.CommitContract(105, 2);
        Ticks(10);

        Assert.Equal(400, ProjectRecord.ProjectContractDataDic[105].earning);
        Assert.Equal(-1f, Projects.GetProjectData(2)!.curExp.Value);
        Assert.Equal(G.ProjectContractState.Signing, Projects.GetContractState(2));
    }

    /// <summary>
    /// The interval restarts at night as well, although nothing is paid. Going back to daytime
    /// therefore needs another full 30 ticks, giving 240 in all after a paid first interval and 120
    /// after an unpaid one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Thirty_ticks_pay_the_earnings_once_in_daytime_and_restart_the_interval_either_way(bool daytime)
    {
        Projects.CommitContract(104, 0);
        var flown = Listen<ShowFlyEarningEvent>();
        ClockAt(daytime ? 10 : 18);

        Ticks(29);
        Assert.Equal(0, Money);
        Ticks(1);
        Assert.Equal(daytime ? 120 : 0, Money);
        Assert.Equal(daytime ? [120f] : [], flown.Select(e => e.earningCount));

        ClockAt(10);
        Ticks(29);
        Assert.Equal(daytime ? 120 : 0, Money);
        Ticks(1);
        Assert.Equal(daytime ? 240 : 120, Money);
    }

    /// <summary>
    /// Intervals are whole divisions of the seconds passed in, leaving earlier ticks out: 7250 / 30
    /// gives 241, cut to 240; 45 / 30 gives 1; 3600 / 30 gives 120. With 15 ticks before and 20 s
    /// passed the interval is over, yet 20 / 30 gives 0, so nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(0, 7250, true, false, 240)]   // the first catch-up pays whatever the clock shows, at most 240 intervals
    [InlineData(0, 45, true, false, 1)]
    [InlineData(15, 20, true, true, 0)]       // completes an interval but covers none: pays nothing, restarts
    [InlineData(0, 3600, false, false, 0)]    // a later catch-up at night
    [InlineData(0, 3600, false, true, 120)]   // a later catch-up in daytime
    public void A_catch_up_pays_once_per_whole_interval_and_restarts_the_interval(int ticksBefore, int seconds, bool first, bool daytime, int intervals)
    {
        Projects.CommitContract(104, 0);
        Ticks(ticksBefore);
        ClockAt(daytime ? 10 : 18);

        Projects.UpdateMovieContract(seconds, first);
        Assert.Equal(intervals * 120L, Money);

        ClockAt(10);
        // 29 ticks without pay show that the remainder was dropped: the 15 s left over from 45,
        // for example, do not shorten the next interval.
        Ticks(29);
        Assert.Equal(intervals * 120L, Money);
        Ticks(1);
        Assert.Equal((intervals + 1) * 120L, Money);
    }

    [Fact]
    public void A_catch_up_of_decades_still_leaves_the_pay_out_interval_running()
    {
        Projects.SetBossRoomAddition(50);
        // Leaves the interval partly run, so that adding int.MaxValue seconds to it would go
        // beyond the range of an int.
        Ticks(1);

        Projects.UpdateMovieContract(int.MaxValue, true);
        Assert.Equal(240 * 50L, Money);

        Ticks(29);
        Assert.Equal(240 * 50L, Money);
        Ticks(1);
        Assert.Equal(241 * 50L, Money);
    }

    [Fact]
    public void A_contract_running_out_during_a_catch_up_is_paid_for_it_then_stops_counting()
    {
        Projects.CommitContract(104, 0);
        Projects.CommitContract(105, 1);
        // Leaves 5 s on this contract, far less than the catch-up covers.
        ProjectRecord.ProjectContractDataDic[105].restTime.Value = 5;
        var refreshed = Listen<RefreshContractSignState>();

        Projects.UpdateMovieContract(3600, true);

        // 3600 s make 120 intervals at 240 each, 120 from either contract. Room 105 is paid for
        // the whole stretch although its contract had only 5 s left.
        Assert.Equal(120 * 240L, Money);
        Assert.Equal(-3595, Projects.GetContractLifeTime(105));
        // Both projects pass their experience threshold, which announces each room once; the
        // second event for 105 is its contract running out.
        Assert.Equal([104, 105, 105], refreshed.Select(e => e.RoomId));
        Assert.Equal(-3595, StoredProjects.projectContractDataDic[105].restTime.Value);
        Assert.Equal(120f, Projects.AllEarning.Value);

        // Rest time is not clamped at zero, 5 - 3600 giving -3595, but once it has run out further
        // ticks leave it alone.
        Ticks(5);
        Assert.Equal(-3595, Projects.GetContractLifeTime(105));
    }

    [Fact]
    public void Experience_reaching_the_threshold_shows_the_upgrade_once_and_its_excess_counts_after_the_level_up()
    {
        Projects.CommitContract(104, 0);
        var refreshed = Listen<RefreshContractSignState>();

        // Each tick adds 10 to the starting 0.001, so nine ticks reach 90.001, still under the
        // threshold of 100, and the tenth reaches 100.001.
        Ticks(9);
        Assert.Empty(refreshed);
        Ticks(1);
        Assert.Equal([104], refreshed.Select(e => e.RoomId));
        // Gathering stops at the threshold: three more ticks add no experience and send no second
        // event.
        Ticks(3);
        Assert.Single(refreshed);
        Assert.Equal(100.001f, Projects.GetProjectData(0)!.curExp.Value, 3);
        Assert.Equal(G.ProjectContractState.Upgrade, Projects.GetContractState(0));

        Projects.ProjectLevelUp(0);

        var project = Projects.GetProjectData(0)!;
        Assert.Equal((1, 300f), (project.level, project.tarExp));
        // Experience is carried over and not reset, so the climb to 300 starts from 100.001.
        Assert.Equal(100.001f, project.curExp.Value, 3);
        Assert.Equal(150, Projects.GetContractProjectFares(104));
        Assert.Equal(150f, Projects.AllEarning.Value);
        Assert.Equal(G.ProjectContractState.Signing, Projects.GetContractState(0));
    }

    /// <summary>
    /// The level belongs to the project, but each contract keeps its own earning. Room 104, signed
    /// first, moves to 150 while 105 stays at 120.
    /// </summary>
    [Fact]
    public void A_level_up_re_prices_only_the_first_contract_holding_the_project()
    {
        Projects.CommitContract(104, 0);
        Projects.CommitContract(105, 0);

        Projects.ProjectLevelUp(0);

        Assert.Equal(150, Projects.GetContractProjectFares(104));
        Assert.Equal(120, Projects.GetContractProjectFares(105));
    }

    /// <summary>
    /// Columns are label, project, viewing room, too few seats and expected state. Too few seats
    /// outranks the other states except in the room whose own contract has timed out, which may
    /// sign again.
    /// </summary>
    public static TheoryData<string, int, int, bool, int> States => new()
    {
        { "never signed", 2, 104, false, G.ProjectContractState.CanSign },
        { "never signed, too few seats", 2, 104, true, G.ProjectContractState.NeedSeat },
        { "running", 0, 104, false, G.ProjectContractState.Signing },
        { "running, too few seats", 0, 104, true, G.ProjectContractState.NeedSeat },
        { "timed out, seen from its own room", 1, 105, true, G.ProjectContractState.CanSign },
        { "timed out, seen from another room", 1, 104, false, G.ProjectContractState.Timeout },
        { "timed out, another room with too few seats", 1, 104, true, G.ProjectContractState.NeedSeat },
        { "signed again in room 107: the first contract decides", 1, 106, false, G.ProjectContractState.Timeout },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Contract_states_as_a_room_sees_them(string because, int project, int room, bool tooFewSeats, int expected)
    {
        // The label only names the case in the test's output; the discard marks it as deliberately
        // not used.
        _ = because;
        Projects.CommitContract(104, 0);
        Projects.CommitContract(105, 1);
        ProjectRecord.ProjectContractDataDic[105].restTime.Value = 0;
        // Project 1 now has a timed-out contract in 105 and a fresh one in 107. The lookup goes by
        // the first, so the fresh one does not make the project count as running.
        Projects.CommitContract(107, 1);

        Assert.Equal(expected, Projects.GetContractStateByRoom(room, project, tooFewSeats));
    }

    [Fact]
    public void Contracts_changed_by_a_listener_during_the_countdown_do_not_break_it()
    {
        Projects.CommitContract(104, 0);
        Projects.CommitContract(105, 1);
        ProjectRecord.ProjectContractDataDic[104].restTime.Value = 1;
        // The listener removes one contract and adds another from inside the countdown, a change
        // that would upset a direct walk over the live dictionary.
        Architecture.RegisterEvent<RefreshContractSignState>(e =>
        {
            if (e.RoomId != 104) return;
            Projects.DischargeContract(105);
            Projects.CommitContract(107, 2);
        });

        Projects.UpdateMovieContract();

        Assert.Equal([104, 107], ProjectRecord.ProjectContractDataDic.Keys.Order());
        // Room 107 still has its full 600 s: a contract signed during a tick is not counted down
        // by that same tick.
        Assert.Equal(600, Projects.GetContractLifeTime(107));
    }

    [Fact]
    public void The_boss_room_and_equipment_additions_join_the_pay_out()
    {
        Projects.SetBossRoomAddition(50);
        // Room 104 has no contract yet, so the 7 adds nothing and the total stays at the boss
        // room's 50.
        Projects.SetRoomContractAddition(104, 7);
        Assert.Equal(50f, Projects.AllEarning.Value);
        Ticks(30);
        Assert.Equal(50, Money);

        Projects.CommitContract(104, 0);
        Projects.SetRoomContractAddition(104, 7);
        Assert.Equal(127, Projects.GetContractProjectFares(104));
        // The total is 120 + 7 + 50 = 177, while the recalculation below returns the contracts'
        // share alone, 127.
        Assert.Equal(177f, Projects.AllEarning.Value);
        Assert.Equal(127f, Projects.ReCalculateAllContractEarning());
    }

    [Fact]
    public void Ending_a_contract_writes_only_when_the_room_had_one()
    {
        Projects.CommitContract(104, 0);
        // A change only a write would carry to the file.
        ProjectRecord.ListRefreshCooldown.Value = 77;
        Projects.DischargeContract(105);
        // The file still shows 0 and not 77, which proves that ending a contract in an empty room
        // wrote nothing.
        Assert.Equal(0, StoredProjects.listRefreshCooldown.Value);

        Projects.DischargeContract(104);

        Assert.Equal((77, false), (StoredProjects.listRefreshCooldown.Value, StoredProjects.projectContractDataDic.ContainsKey(104)));
        Assert.False(Projects.GetRoomHasContract(104));
        // A room without a contract answers -1 for project id, type and rest time, but 0 for its
        // fares, which can thus be added up without a check.
        Assert.Equal((-1, -1, 0, -1), (Projects.GetRoomContractProjectId(104), Projects.GetRoomContractProjectType(104), Projects.GetContractProjectFares(104), Projects.GetContractLifeTime(104)));
        Assert.Equal(0f, Projects.AllEarning.Value);
    }

    [Fact]
    public void The_refresh_cooldown_counts_down_past_zero_and_then_rests()
    {
        ProjectRecord.ListRefreshCooldown.Value = 5;
        // The first call takes 5 to -2 with no clamp at zero; the second finds it already used up
        // and leaves it there.
        Projects.UpdateMovieContract(7, false);
        Projects.UpdateMovieContract(7, false);
        Assert.Equal(-2, ProjectRecord.ListRefreshCooldown.Value);
    }
}
