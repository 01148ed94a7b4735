/*
 * Checks the transition tables of the greenhouse and oil field state sets as text rows of the form
 * "state: condition -> next state". Each test initialises a set, joins the shared rows with the
 * set's own, sorts them by state and compares them with the rows read from the set. The concrete
 * state types are checked separately, because the rows carry only member names. Neither test runs
 * a frame; how a carrier behaves under these rows is tested in the loop, line and storm tests.
 */
using Game.Core.Config;
using Game.World.Roles.States;

namespace Game.Tests.World.Roles;

public sealed class CarrierStateSetTests : RoleWorld
{
    private const string Leave = "target is GoToLeavePos -> GotoLeavePlanePos";

    /// <summary>The lists both carrier sets share, as the tables write them; a set's own rows come on top.</summary>
    private static readonly string[] Shared =
    [
        "Idle: " + Leave,
        "Idle: target is RunToWork -> _runToGetBox",
        "Idle: target is GoToWork -> _gotoGetBox",
        "Idle: target is GoToBed -> GotoBed",
        "Idle: target is RunToBed -> RunToBed",
        "_runToGetBox: arrived -> _getBox",
        "_runToGetBox: " + Leave,
        "_getBox: finished -> GotoWork",
        "_getBox: " + Leave,
        "Working: target is GoToBed -> GotoBed",
        "Working: " + Leave,
        "Working: target is GoToToilet -> GotoToilet",
        "Working: finished -> _gotoProcessProduct",
        "_gotoProcessProduct: arrived -> _processProduct",
        "_gotoProcessProduct: " + Leave,
        "_processProduct: finished -> _gotoPuDownProduct",
        "_processProduct: " + Leave,
        "_gotoPuDownProduct: target is GoToBed -> GotoBed",
        "_gotoPuDownProduct: arrived -> _putDown",
        "_gotoPuDownProduct: " + Leave,
        "_putDown: finished and target is GoToBed -> GotoBed",
        "_putDown: finished -> _gotoGetBox",
        "_putDown: " + Leave,
        "Sleeping: target is GoToWork -> Getup",
        "Sleeping: target is GoToLeavePos -> Getup",
        "Getup: finished -> _gotoGetBox",
        "GotoBed: arrived -> Sleeping",
        "GotoBed: " + Leave,
        "GotoBed: target is GoToWork -> GotoWork",
        "RunToBed: arrived -> Sleeping",
        "RunToBed: " + Leave,
        "RunToBed: target is GoToWork -> GotoWork",
        "GotoLeavePlanePos: arrived -> GotoLeavePos",
        "GotoLeavePos: arrived -> _destroy",
        "GotoToilet: target is Queue -> _gotoToiletQueue",
        "GotoToilet: arrived -> _toileting",
        "_gotoToiletQueue: finished -> GotoToilet",
        "_toileting: finished and target is not GoToBed -> GotoWork",
        "_toileting: finished and target is GoToBed -> GotoBed",
        "_toileting: " + Leave,
        "_toileting: target is LeavePlaneArrive -> GotoLeavePos",
        // Left from the base set and never entered: Idle sends RunToWork to the run for a box.
        "_runToWork: arrived -> Working",
        "_runToWork: " + Leave,
    ];

    /// <summary>
    /// OrderBy is stable, so rows of one state keep the order they are written in, and that order
    /// is part of the comparison. It matters where two conditions can hold together: _putDown lists
    /// "finished and target is GoToBed" before plain "finished", otherwise the bed row would be
    /// shadowed. Ordinal comparison puts capitals before the underscore, so Working sorts ahead of
    /// _getBox.
    /// </summary>
    private static IEnumerable<string> Sorted(IEnumerable<string> rows) => rows.OrderBy(r => r.Split(':')[0], StringComparer.Ordinal);

    [Fact]
    public void The_greenhouse_set_gives_every_state_its_list_with_the_chunk_s_line_for_a_full_chunk()
    {
        var set = new WorkInOutStaffStateArray();
        set.Init();

        // Waiting leads back to _gotoGetBox, not to GotoWork as in the oil set, because a
        // greenhouse carrier loses its box when it starts to wait and needs a new one.
        string[] own =
        [
            "_gotoGetBox: arrived -> _getBox",
            "_gotoGetBox: " + Leave,
            "GotoWork: target is Queue -> _gotoForcingWorkPos",
            "GotoWork: arrived -> Working",
            "GotoWork: " + Leave,
            "GotoWork: target is GoToBed -> GotoBed",
            "GotoWork: greenhouse blocked -> Waiting",
            "Waiting: greenhouse not blocked -> _gotoGetBox",
            "Waiting: " + Leave,
            "_gotoForcingWorkPos: " + Leave,
            "_gotoForcingWorkPos: finished -> GotoWork",
        ];
        Assert.Equal(Sorted([.. Shared, .. own]), StaffStateSetTests.Rows(set));
        Assert.IsType<ForingWorkState>(set.Working);
        Assert.IsType<WaitingForingState>(set.Waiting);
        // This set has no accident state, so code that handles both sets has to allow for null
        // here.
        Assert.Null(set.Accident);
    }

    [Fact]
    public void The_oil_field_set_gives_every_state_its_list_with_the_line_the_wait_the_accident_and_the_recovery()
    {
        var set = new WorkInOutOilStaffStateArray();
        set.Init();

        // Accident reacts only to the OnTheBed targets, so an ordinary order cannot move a trapped
        // carrier. In _recover the leaving rows stand before the finished ones, which lets a
        // dismissed carrier get up without serving its full time. Getup then leads to _gotoGetBox,
        // whose first two rows send such a carrier out before it can arrive at the box.
        string[] own =
        [
            "_gotoGetBox: target is OnTheBedAndLeave -> GotoLeavePlanePos",
            "_gotoGetBox: target is OnTheBedAndArrive -> GotoLeavePos",
            "_gotoGetBox: arrived -> _getBox",
            "_gotoGetBox: " + Leave,
            "GotoWork: target is Queue -> _gotoOilQueue",
            "GotoWork: arrived -> Working",
            "GotoWork: " + Leave,
            "GotoWork: target is GoToBed -> GotoBed",
            "GotoWork: room blocked -> Waiting",
            "_gotoOilQueue: " + Leave,
            "_gotoOilQueue: finished -> GotoWork",
            "Waiting: room not blocked -> GotoWork",
            "Waiting: " + Leave,
            "Accident: target is OnTheBed -> _recover",
            "Accident: target is OnTheBedAndArrive -> _recover",
            "Accident: target is OnTheBedAndLeave -> _recover",
            "_recover: target is OnTheBedAndLeave -> Getup",
            "_recover: target is OnTheBedAndArrive -> Getup",
            "_recover: target is GoToLeavePos -> Getup",
            "_recover: finished and target is GoToBed -> Sleeping",
            "_recover: finished and target is not GoToBed -> Getup",
        ];
        Assert.Equal(Sorted([.. Shared, .. own]), StaffStateSetTests.Rows(set));
        Assert.IsType<OilWorkState>(set.Working);
        Assert.IsType<WaitingState>(set.Waiting);
        Assert.IsType<AccidentState>(set.Accident);
        // The recovery time has to come from the global table, so a changed table value reaches
        // the state without a change in code.
        Assert.Equal(GlobalTemplateData.Instance!.Tem(RecoverState.TimeKey)!.g_num, ((RecoverState)set._recover).RecoverTime);
    }
}
