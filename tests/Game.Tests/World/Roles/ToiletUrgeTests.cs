/*
 * Checks when a working role feels the need for the toilet, first by calling IsCanGoToilet
 * directly and then through whole frames of the state machine. A success starts a cooldown of 120
 * rolls and empties the aggregate; later rolls fill it again, and a higher aggregate lets a higher
 * draw pass. FixedDraw replaces the random source, so the succeeding roll is exact and the draws
 * can be counted. The frame tests prepare the draw, the toilet room and the clock before the role
 * begins its state set, then read the timer, the draw count or the state.
 */
using System.Numerics;
using Engine.Mathematics;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Roles.States;

namespace Game.Tests.World.Roles;

public sealed class ToiletUrgeTests : RoleWorld
{
    /// <summary>Draws one fixed value and counts the draws.</summary>
    private sealed class FixedDraw(float value) : IRandomSource
    {
        public int Draws { get; private set; }

        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        public float Range(float minInclusive, float maxInclusive)
        {
            Draws++;
            return minInclusive + (maxInclusive - minInclusive) * value;
        }

        /// <summary>
        /// Goes through Range, so that a read of Value is counted as a draw too.
        /// </summary>
        public float Value => Range(0f, 1f);

        public Vector2 InsideUnitCircle => Vector2.Zero;
    }

    /// <summary>A work state with the toilet check on and its first roll a second away, as the work states set it.</summary>
    private sealed class Working : AbstractState
    {
        public override void OnEnterState(AbstractFsmRole role)
        {
            base.OnEnterState(role);
            role.SetCanGotoToiletState(true);
            role.SetBehaviorChangeCheckTimer(1);
        }
    }

    private sealed class WorkSet : AbstractStateArray
    {
        protected override void CreatState() => Idle = new Working();
    }

    public ToiletUrgeTests()
    {
        // The toilet room starts locked here, so that a test decides whether it is open.
        var table = Path.Combine(ResourcesFolder, "Config", "RoomTemplateData.json");
        // The replacement matches the table's exact text, spacing included. If the row were
        // written differently, Replace would change nothing and room 103 would stay unlocked in
        // the case that needs it shut.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"key\": \"103\", \"Unlock\": true", "\"key\": \"103\", \"Unlock\": false", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the 1-based number of the call that succeeds, and throws after 9,999 failures so
    /// that a broken urge cannot hang the run.
    /// </summary>
    private static int RollsUntilSuccess(AbstractFsmRole role)
    {
        for (var roll = 1; roll < 10_000; roll++)
            if (role.IsCanGoToilet()) return roll;
        throw new InvalidOperationException("The urge never came.");
    }

    /// <summary>
    /// At mood 55 the aggregate is 50 after roll 170, so a draw of 0 passes on roll 171, 0.005
    /// needs one roll more, and 1 needs 100 more. At mood 80 the draw of 1 takes 301 rolls after
    /// the cooldown instead of 151.
    /// </summary>
    [Theory]
    [InlineData(55f, 0f, 171)]
    [InlineData(55f, 0.005f, 172)]
    [InlineData(55f, 1f, 271)]
    [InlineData(80f, 1f, 421)]
    public void After_a_visit_the_urge_comes_back_at_the_roll_its_aggregate_allows(float mood, float draw, int roll)
    {
        var random = new FixedDraw(draw);
        EngineRandom.Source = random;
        var role = Create<ProbeRole>();
        role.FsmData.MoodValue = mood;
        // At 150 even a draw of 1 passes, so the first call succeeds in each case and starts the
        // cooldown.
        role.SetGotoToiletAggregateValue(150);
        Assert.True(role.IsCanGoToilet());
        Assert.Equal(120f, role.GetToiletCdTimer());
        Assert.Equal(0f, role.GetGotoToiletAggregateValue());
        var drawsBefore = random.Draws;

        Assert.Equal(roll, RollsUntilSuccess(role));
        // The cooldown counts rolls and draws nothing.
        Assert.Equal(roll - 120, random.Draws - drawsBefore);
    }

    [Fact]
    public void The_aggregate_reaches_50_on_roll_170_and_at_exactly_50_only_a_draw_of_0_passes()
    {
        EngineRandom.Source = new FixedDraw(1e-6f);
        var role = Create<ProbeRole>();
        role.SetToiletCdTimer(120);
        // Rolls 1 to 120 use up the cooldown and the next 50 add 1 each. Roll 171 is judged on
        // exactly 50 and fails; roll 172 is judged on more and passes.
        for (var i = 0; i < 170; i++) Assert.False(role.IsCanGoToilet());
        Assert.Equal(50f, role.GetGotoToiletAggregateValue());
        Assert.False(role.IsCanGoToilet());
        Assert.True(role.IsCanGoToilet());
    }

    [Theory]
    [InlineData(true, 9, true)]
    [InlineData(false, 9, false)]
    [InlineData(true, 7, false)]
    [InlineData(true, 0, false)]
    public void The_urge_is_rolled_once_a_second_only_while_the_toilets_are_open(bool toiletUnlocked, int hour, bool rolls)
    {
        var random = new FixedDraw(1f);
        EngineRandom.Source = random;
        if (toiletUnlocked) Game.GetSystem<RoomSystem>().UnlockRoom(103);
        var clock = Game.GetSystem<TimeSystem>();
        // One game minute into the hour: the clock's toilet gate has run out by then in the waking hours.
        clock.Test_SetTime((hour + 23) % 24, 59, 0);
        clock.UpDateTime(1f);
        var role = Create<ProbeRole>();
        role.Begin(new WorkSet());
        Tick(role);

        // A frame lasts 1/64 second, which binary floats hold exactly: 32 frames take the timer
        // from 1 to 0.5, and the 64th brings it to 0 and rolls. With the toilets shut the timer
        // stands still at 1.
        Host.RunFrames(32);
        Assert.Equal(rolls ? 0.5f : 1f, role.GetBehaviorChangeCheckTimer());
        Host.RunFrames(31);
        Assert.Equal(0, random.Draws);
        Host.RunFrame();
        Assert.Equal(rolls ? 1 : 0, random.Draws);
        Host.RunFrames(64);
        Assert.Equal(rolls ? 2 : 0, random.Draws);
    }

    [Fact]
    public void Time_a_frame_overshoots_the_second_is_dropped()
    {
        var random = new FixedDraw(1f);
        EngineRandom.Source = random;
        Game.GetSystem<RoomSystem>().UnlockRoom(103);
        var clock = Game.GetSystem<TimeSystem>();
        clock.Test_SetTime(9, 59, 0);
        clock.UpDateTime(1f);
        var role = Create<ProbeRole>();
        role.Begin(new WorkSet());
        Tick(role);
        // The cap on a frame's length is raised so that it cannot shorten the 0.375 steps.
        Host.Host.Time.MaximumDeltaTime = 1;
        Host.FrameStep = 0.375;

        // 1 -> 0.625 -> 0.25 -> -0.125: a roll, and the next period is a full second again.
        Host.RunFrames(8);

        Assert.Equal(2, random.Draws);
        // Rolls fall on frames 3 and 6, and two more steps leave 0.25. Carrying the overshoot over
        // would leave 0 here.
        Assert.Equal(0.25f, role.GetBehaviorChangeCheckTimer());
    }

    [Fact]
    public void When_the_urge_comes_the_state_is_finished_and_its_set_moves_on_in_the_same_frame()
    {
        EngineRandom.Source = new FixedDraw(0f);
        Game.GetSystem<RoomSystem>().UnlockRoom(103);
        var clock = Game.GetSystem<TimeSystem>();
        clock.Test_SetTime(9, 59, 0);
        clock.UpDateTime(1f);
        var role = Create<ProbeRole>();
        var set = new ProbeSet(s => s.A.CreatChangeConditions(StateConditions.Finished(s.B)));
        role.Begin(set);
        role.SetCanGotoToiletState(true);
        // One frame is enough to run this timer out, so the roll, the finish and the change to B
        // must all fit in the single frame below.
        role.SetBehaviorChangeCheckTimer(1f / 64);
        role.SetGotoToiletAggregateValue(150);
        Tick(role);

        Host.RunFrame();

        Assert.Same(set.B, role.CurrentState);
        Assert.Equal(120f, role.GetToiletCdTimer());
    }
}
