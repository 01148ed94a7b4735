/*
 * Checks how AbstractMoveState takes a role along a path: passing corners, turning, following
 * climbing points, arriving, leaving the state and coping when no path is found. Tests about
 * navigation fill a grid, wrap Walk states in a state array and call Begin, so that entering the
 * state queries the path. Tests about single steps use OnCorners instead, which hands the role its
 * corners and skips the query. Both call Tick on the role before running frames, and the expected
 * numbers rest on 64 frames to the second, so a speed of 2.5 covers 0.0390625 units a frame.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.World.Roles;
using Game.World.Roles.States;
using static Game.World.Roles.States.StateConditions;

namespace Game.Tests.World.Roles;

public sealed class MoveStateTests : RoleWorld
{
    /// <summary>A move state to a fixed point with a chosen animation and speed, as the concrete walks set them.</summary>
    private sealed class Walk(Vector3 target, RoleAnimName animation = RoleAnimName.Walk, float speed = AbstractFsmRoleData.WalkSpeed,
        int mask = -1) : AbstractMoveState
    {
        public override void SetTargetPos(AbstractFsmRole role)
        {
            // The target facing is +X wherever the target lies, and the test about leaving a walk
            // early relies on it.
            role.SetTargetPos(target);
            role.SetTargetForward(Vector3.UnitX);
        }

        /// <summary>
        /// The default mask of -1 has every bit set and so rules out no area, while a mask of 1
        /// leaves out the Shortcut ground.
        /// </summary>
        public override void SetNavMeshMask(AbstractFsmRole role) => AreaMask = mask;

        public override void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(animation, 1);

        public override void SetMoveSpeed(AbstractFsmRole role)
        {
            MoveSpeed = speed;
            RotationSpeed = AbstractFsmRoleData.AngularSpeed;
        }
    }

    /// <summary>Walk, carry, then run, each on to the next when it arrives.</summary>
    private sealed class Errand(Vector3 b, Vector3 c, Vector3 d) : AbstractStateArray
    {
        public Walk ToB { get; private set; } = null!;
        public Walk ToC { get; private set; } = null!;
        public Walk ToD { get; private set; } = null!;
        public ProbeState Done { get; private set; } = null!;

        protected override void CreatState()
        {
            // ToB doubles as Idle, which makes it the state Begin enters when it is given no pick.
            Idle = ToB = new Walk(b);
            ToC = new Walk(c, RoleAnimName.CarryMove, AbstractFsmRoleData.CarryWalkSpeed);
            ToD = new Walk(d, RoleAnimName.Run, AbstractFsmRoleData.RunSpeed);
            Done = new ProbeState("done");
        }

        protected override void CreatStateCondition()
        {
            // Each condition captures the next state's instance, so all four states have to exist
            // before these lines run.
            ToB.CreatChangeConditions(Arrived(ToC));
            ToC.CreatChangeConditions(Arrived(ToD));
            ToD.CreatChangeConditions(Arrived(Done));
        }
    }

    /// <summary>
    /// Adds no change conditions, so the role stays in the walk even after arriving unless a test
    /// adds a condition of its own.
    /// </summary>
    private sealed class OneWalk(Walk walk) : AbstractStateArray
    {
        protected override void CreatState() => Idle = walk;
    }

    /// <summary>A role standing at <paramref name="at"/> in a move state that walks the corners given, without a query.</summary>
    private ProbeRole OnCorners(Vector3 at, float speed, params Vector3[] corners)
    {
        var role = Create<ProbeRole>();
        role.Transform.Position = at;
        // OnEnterState is not called here, so the speed is set by hand instead of through
        // SetMoveSpeed.
        var walk = new Walk(corners[^1], speed: speed) { MoveSpeed = speed };
        role.CurrentState = walk;
        // The corners include the starting point. PathIndex counts the corners already passed, and
        // so is also the index of the one being walked to.
        role.FsmData.Path.SetCorners(corners);
        role.FsmData.PathIndex = 0;
        Tick(role);
        return role;
    }

    /// <summary>An L of walkable ground: along x from (0, 0) to (8, 0), then along z to (8, 6), and on along x to (14, 6).</summary>
    private static void LGrid()
    {
        var grid = NewGrid();
        // The three strips are two units wide and overlap at the bends, which makes them one
        // connected surface. Only the last is Shortcut ground, so a mask can cut off the far leg
        // alone.
        grid.FillRect(new Vector2(-1, -1), new Vector2(9, 1), WalkableArea);
        grid.FillRect(new Vector2(7, -1), new Vector2(9, 7), WalkableArea);
        grid.FillRect(new Vector2(7, 5), new Vector2(15, 7), ShortcutArea);
    }

    [Fact]
    public void A_role_walks_carries_and_runs_an_errand_round_corners_and_arrives_at_each_target()
    {
        LGrid();
        var log = AnimatorCallLog.Install(Host.Host);
        // Round the corner, along the last leg, and back round both corners.
        var b = new Vector3(8, 0, 6);
        var c = new Vector3(14, 0, 6);
        var d = new Vector3(0, 0, 0);
        var role = Create<ProbeRole>();
        var errand = new Errand(b, c, d);
        var arrivals = new List<Vector3>();
        role.Begin(errand);
        // Begin has already entered ToB, so the first path can be measured before the role moves.
        var corners = new List<int> { role.FsmData.Path.Corners.Length };
        var lengths = new List<float> { PathLength(role) };
        Tick(role);
        var start = Host.Host.Time.FrameCount;

        // The centre lines of the legs are 14, 6 and 20 long, about 980 frames at the three
        // speeds, so the limit of 2000 only ends a run in which the role gets stuck.
        for (var state = role.CurrentState; state != errand.Done && Host.Host.Time.FrameCount < start + 2000;)
        {
            Host.RunFrame();
            if (role.CurrentState == state) continue;
            arrivals.Add(role.Transform.Position);
            // The change of state has already entered the next walk, so these corners belong to
            // the new path, while the position above is where the old leg ended. The entry added
            // on reaching Done is not used.
            corners.Add(role.FsmData.Path.Corners.Length);
            lengths.Add(PathLength(role));
            state = role.CurrentState;
        }

        // The first path needs a start, a bend and an end, the second may be a straight line of
        // two corners, and the way back has both bends.
        Assert.True(corners[0] >= 3 && corners[1] >= 2 && corners[2] >= 4, string.Join(", ", corners));
        // Each leg ends where the role first stands within the arrival distance of its target, on the target's height.
        Assert.Equal(3, arrivals.Count);
        foreach (var (at, target) in arrivals.Zip([b, c, d]))
        {
            Assert.True(new Vector2(at.X - target.X, at.Z - target.Z).Length() < RoleExtensionMethods.ArriveDistance, $"{at} is not at {target}");
            Assert.Equal(target.Y, at.Y);
        }
        var played = log.Calls.Where(x => x.Kind == AnimatorCallKind.Play).Select(x => (x.State, x.Speed)).ToList();
        // One Play for each walk shows that the animation starts on entry and is not restarted
        // every frame.
        Assert.Equal([("Walk", 1f), ("CarryMove", 1f), ("Run", 1f)], played.Where(p => p.State != "Idle"));
        // The frame count follows the three speeds over the three paths' lengths.
        var frames = Host.Host.Time.FrameCount - start;
        // Measured path lengths are used because the route may cut the bends. The divisors are the
        // walking, carrying and running speeds, and the range below leaves room for rounding to
        // whole frames and for the arrival distance.
        var expected = 64 * (lengths[0] / 2.5 + lengths[1] / 1.5 + lengths[2] / 3.5);
        Assert.InRange(frames, expected - 1, expected + 4);

        static float PathLength(AbstractFsmRole r)
        {
            var p = r.FsmData.Path.Corners;
            return p.Zip(p.Skip(1)).Sum(s => Vector3.Distance(s.First, s.Second));
        }
    }

    [Fact]
    public void One_long_step_passes_several_short_segments_and_counts_every_corner()
    {
        // At 64 frames a second this speed gives a step of 0.35, which passes the corners at 0,
        // 0.1, 0.2 and 0.3 and spends the remaining 0.05 towards the corner at 1.
        var role = OnCorners(Vector3.Zero, 64 * 0.35f, Vector3.Zero, new(0.1f, 0, 0), new(0.2f, 0, 0), new(0.3f, 0, 0), new(1, 0, 0));

        Host.RunFrame();

        Assert.Equal(4, role.FsmData.PathIndex);
        Assert.True(Vector3.Distance(new Vector3(0.35f, 0, 0), role.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_step_exactly_as_long_as_the_distance_stops_short_of_the_corner()
    {
        // 2.5 / 64 is exact in binary, and so is the corner's distance.
        var role = OnCorners(Vector3.Zero, 2.5f, Vector3.Zero, new(0.0390625f, 0, 0), new(1, 0, 0));

        Host.RunFrame();
        // Only the starting corner counts as passed: a corner needs a step longer than the
        // distance to it, so an equal step leaves it for the next frame.
        Assert.Equal(1, role.FsmData.PathIndex);
        Assert.True(role.Transform.Position.X < 0.0390625f);
        Host.RunFrame();
        Assert.Equal(2, role.FsmData.PathIndex);
    }

    [Fact]
    public void At_the_last_corner_the_role_stops_on_it()
    {
        var end = new Vector3(0.5f, 0.25f, 0.5f);
        var role = OnCorners(Vector3.Zero, 2.5f, Vector3.Zero, end);

        // The end is 0.75 away, about 20 steps of 0.0390625, so the other half of the frames would
        // reveal any overshoot or drift.
        Host.RunFrames(40);

        Assert.Equal(2, role.FsmData.PathIndex);
        Assert.Equal(end, role.Transform.Position);
    }

    [Theory]
    // Below the first point the path's height holds; between points the height follows their line by x; beyond the
    // last point (at the start of the frame) the height is the last point's and the points are dropped.
    [InlineData(0.5f, 0f, true)]
    [InlineData(1.5f, 0.5f + 0.0390625f, true)]
    [InlineData(2.5f, 1f + 0.5f * (0.5f + 0.0390625f), true)]
    [InlineData(3.2f, 1.5f, false)]
    public void Climbing_points_correct_the_height_when_passing_to_the_right(float x, float height, bool kept)
    {
        // The step comes before the height is read: from x = 2.5 the role reaches 2.5390625, where
        // the line from (2, 1) to (3, 1.5) gives 1 + 0.5 * 0.5390625, about 1.27.
        var role = OnCorners(new Vector3(x, 0, 0), 2.5f, new Vector3(x, 0, 0), new Vector3(9, 0, 0));
        role.FsmData.ClimbingDirection = ClimbingDirection.Right;
        role.FsmData.ClimbingFixTransforms = [Point(1, 0), Point(2, 1), Point(3, 1.5f)];

        Host.RunFrame();

        Assert.Equal(height, role.Transform.Position.Y, 3);
        Assert.Equal(kept, role.FsmData.ClimbingFixTransforms is not null);

        static Transform Point(float x, float y)
        {
            var t = new Entity("climb").Transform;
            t.Position = new Vector3(x, y, 0);
            return t;
        }
    }

    [Fact]
    public void A_role_turns_at_its_turn_speed_and_snaps_on_when_less_than_a_frame_s_turn_is_left()
    {
        // The tiny speed and distant corner keep the role walking along +X for the whole turn.
        var role = OnCorners(Vector3.Zero, 0.01f, Vector3.Zero, new Vector3(50, 0, 0));
        role.Transform.Forward = Vector3.UnitZ;
        // One frame turns 500 / 64 = 7.8125 degrees of the 90, a fraction of about 0.087. The
        // small term added to the angle matches the expected interpolation.
        var fraction = 500f / 64 / (90 + 0.001f);

        Host.RunFrame();

        // The turn of one frame matches a spherical interpolation about the vertical axis.
        var expected = Vector3.Transform(Vector3.UnitZ,
            Quaternion.Slerp(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), fraction));
        Assert.True(Vector3.Distance(expected, role.Transform.Forward) < 1e-4f);
        var frames = 1;
        while (Vector3.Distance(Vector3.UnitX, role.Transform.Forward) > 1e-6f && frames < 100)
        {
            Host.RunFrame();
            frames++;
        }
        // 90 / 7.8125 is 11.52, so eleven full turns leave about 4 degrees and the twelfth frame
        // snaps onto the target.
        Assert.Equal(12, frames);
    }

    [Fact]
    public void A_role_facing_exactly_away_is_turned_round_in_about_0_36_seconds()
    {
        var role = OnCorners(Vector3.Zero, 0.01f, Vector3.Zero, new Vector3(50, 0, 0));
        role.Transform.Forward = -Vector3.UnitX;

        // 23 frames turn 179.69 of the 180 degrees, and the remaining 0.31 is still above the
        // tolerance; the 24th frame closes it.
        Host.RunFrames(23);
        Assert.True(Vector3.Distance(Vector3.UnitX, role.Transform.Forward) > 1e-3f);
        Host.RunFrame();
        Assert.True(Vector3.Distance(Vector3.UnitX, role.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Leaving_the_walk_gives_the_role_the_target_s_facing_even_short_of_the_target()
    {
        LGrid();
        var role = Create<ProbeRole>();
        var set = new OneWalk(new Walk(new Vector3(8, 0, 0)));
        role.Begin(set);
        var stop = new ProbeState("stop");
        // Idle is null until Begin has initialised the set, so the condition can only be added
        // after it.
        set.Idle.CreatChangeConditions(TargetIs(RoleBehaviorTarget.GoToBed, stop));
        Tick(role);
        Host.RunFrames(10);

        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToBed);
        Host.RunFrame();

        Assert.Same(stop, role.CurrentState);
        Assert.True(role.Transform.Position.X is > 0 and < 8);
        // A quarter turn takes 12 frames and only 11 have run, so a role that began facing +Z
        // would still be short of +X by turning alone; the exact facing comes from leaving the
        // state.
        Assert.True(Vector3.Distance(Vector3.UnitX, role.Transform.Forward) < 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_without_a_path_logs_and_leaves_the_role_standing_in_it(bool unreachable)
    {
        LGrid();
        var log = AnimatorCallLog.Install(Host.Host);
        var role = Create<ProbeRole>();
        role.PlayAnim(RoleAnimName.Sleep1, 0.5f);
        // Clearing the log leaves only what the walk itself plays, so the empty log below proves
        // that a failed path does not touch the sleeping animation.
        log.Clear();
        // Either a target off the ground, or one the mask leaves out (the last leg is Shortcut ground).
        var walk = unreachable ? new Walk(new Vector3(12, 0, 6), mask: 1) : new Walk(new Vector3(-15, 0, -15));

        role.Begin(new OneWalk(walk));
        Tick(role);
        Host.RunFrames(10);

        Assert.Same(walk, role.CurrentState);
        Assert.Equal(0, role.FsmData.PathIndex);
        Assert.Equal(Vector3.Zero, role.Transform.Position);
        Assert.Empty(log.Calls);
        Assert.Equal("Sleep1", role.anim!.CurrentState);
        Assert.Single(Host.Errors, e => e.StartsWith(AbstractMoveState.PathFailedMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_walk_told_to_retry_sets_off_once_a_path_exists()
    {
        var grid = NewGrid();
        grid.FillRect(new Vector2(-1, -1), new Vector2(4, 1), WalkableArea);
        var role = Create<ProbeRole>();
        var walk = new Walk(new Vector3(6, 0, 0)) { RetryFailedPathSeconds = 1 };
        role.Begin(new OneWalk(walk));
        Tick(role);
        // 100 frames are about 1.6 seconds, long enough for a one-second retry to come round while
        // x = 6 is still off the ground.
        Host.RunFrames(100);
        Assert.Equal(Vector3.Zero, role.Transform.Position);

        // This strip overlaps the first between x = 3 and 4, which joins the two and makes the
        // target reachable.
        grid.FillRect(new Vector2(3, -1), new Vector2(7, 1), WalkableArea);
        Host.RunUntil(() => role.IsArriveTargetPos(), 64 * 5);

        Assert.Equal("Walk", role.anim!.CurrentState);
        // The failure is logged once for the walk, not once for each retry.
        Assert.Single(Host.Errors, e => e.StartsWith(AbstractMoveState.PathFailedMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_role_whose_first_walk_has_no_path_is_still_created_and_numbered()
    {
        // The factory builds a new set per role, and InitRoleState enters the walk during
        // creation, so an exception from a failed path would abort the creation itself.
        ProbeRole.NextSet = () => new OneWalk(new Walk(new Vector3(100, 0, 100)));
        try
        {
            Create<ProbeRole>();
            var second = Create<ProbeRole>();
            Assert.Equal(1, second.GetUid());
            Assert.IsType<Walk>(second.CurrentState);
            Assert.Equal(2, Host.Errors.Count(e => e.StartsWith(AbstractMoveState.PathFailedMessage, StringComparison.Ordinal)));
        }
        finally
        {
            // NextSet is static, so leaving it set would give this walk to probe roles created by
            // later tests.
            ProbeRole.NextSet = null;
        }
    }
}
