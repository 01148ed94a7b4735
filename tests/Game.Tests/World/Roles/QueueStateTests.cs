/*
 * Tests how a role in a queue walks to its place, moves up when others leave, and is let go from
 * the head. The constructor draws the corridor and sets the head of the line; Join then gives a
 * ProbeRole the counting Line as its start state and registers it with Tick, so that the frames
 * run by the host drive it. Leaving the line shows as a change to the Served state, and the
 * counters on Line show how often the state was asked or had to find a new path.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;
using static Game.World.Roles.States.StateConditions;

namespace Game.Tests.World.Roles;

public sealed class QueueStateTests : RoleWorld
{
    /// <summary>The base line state, counting how often it is asked and how often it re-paths.</summary>
    private sealed class Line : AbstractQueueState
    {
        public int Asked { get; private set; }

        public int Repaths { get; private set; }

        public override void QueueFished(AbstractFsmRole role)
        {
            Asked++;
            base.QueueFished(role);
        }

        public override void ResetTargetPos(AbstractFsmRole role)
        {
            Repaths++;
            base.ResetTargetPos(role);
        }
    }

    private sealed class LineSet : AbstractStateArray
    {
        public Line Queue { get; private set; } = null!;

        public ProbeState Served { get; private set; } = null!;

        protected override void CreatState()
        {
            Idle = Queue = new Line();
            Served = new ProbeState("served");
        }

        /// <summary>
        /// Reads Queue and Served, so CreatState must have run first. Finished(Served) makes the
        /// change to Served the sign that the queue state is done.
        /// </summary>
        protected override void CreatStateCondition() => Queue.CreatChangeConditions(Finished(Served));
    }

    private readonly QueueObject line;

    public QueueStateTests()
    {
        // A corridor along z; the head stands at (0, 0, 0) facing +z, so place i is at (0, 0, -i).
        var grid = NewGrid();
        grid.FillRect(new Vector2(-2, -12), new Vector2(2, 4), WalkableArea);
        line = new Entity("line").AddComponent<QueueObject>();
        line.head = new Entity("head").Transform;
    }

    private (ProbeRole Role, LineSet Set) Join(Vector3 from, string name = "member")
    {
        var role = Create<ProbeRole>();
        role.Entity.Name = name;
        role.Transform.Position = from;
        // The line is set before Begin, because the tests read a queue index straight after Join
        // with no frame run in between.
        role.FsmData.QueueObj = line;
        var set = new LineSet();
        role.Begin(set);
        Tick(role);
        return (role, set);
    }

    [Fact]
    public void A_sole_member_walks_to_the_head_before_it_is_let_go()
    {
        var (role, set) = Join(new Vector3(0, 0, -5));
        Assert.Equal(0, role.GetQueueIndex());

        // One second is too short for the 5 units to the head. Being first in line is therefore
        // not enough: QueueFished must wait for the arrival.
        Host.RunFrames(64);
        Assert.Equal(0, set.Queue.Asked);
        Host.RunUntil(() => role.CurrentState == set.Served, 64 * 4);

        Assert.Equal(1, set.Queue.Asked);
        Assert.True(role.Transform.Position.Z > -0.01f);
        Assert.Equal(RoleBehaviorTarget.None, role.GetRoleBehaviorTarget());
    }

    [Fact]
    public void A_member_whose_two_predecessors_leave_in_one_frame_is_told_twice_and_walks_up_once()
    {
        // Negative uids cannot clash with roles, which are numbered from 0. The two entries put
        // the role at index 2, so its place is z = -2.
        line.Enqueue(new LineUpItemData { Uid = -1 });
        line.Enqueue(new LineUpItemData { Uid = -2 });
        var (role, set) = Join(new Vector3(0, 0, -6));
        Assert.Equal(2, role.GetQueueIndex());
        Host.RunUntil(() => !role.FsmData.QueuingIsMoving, 64 * 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), role.Transform.Position) < 0.01f);

        var indices = new List<int>();
        // No frame runs between the two departures, so the index reads 1 and then 0 while the
        // state machine sees one change, and Repaths ends at 1.
        line.Dequeue(-1);
        indices.Add(role.GetQueueIndex());
        line.Dequeue(-2);
        indices.Add(role.GetQueueIndex());
        Host.RunUntil(() => role.CurrentState == set.Served, 64 * 3);

        Assert.Equal([1, 0], indices);
        Assert.Equal(1, set.Queue.Repaths);
        Assert.True(role.Transform.Position.Z > -0.01f);
    }

    [Fact]
    public void The_wait_animation_plays_once_per_arrival_and_the_role_faces_the_way_the_line_does()
    {
        var log = AnimatorCallLog.Install(Host.Host);
        line.Enqueue(new LineUpItemData { Uid = -1 });
        var (role, set) = Join(new Vector3(1, 0, -4), "waiting");
        // Turned away by hand, so that facing +z at the end must come from the queue state and not
        // from the start.
        role.Transform.Forward = -Vector3.UnitX;

        Host.RunFrames(64 * 3);
        Assert.Equal(["Walk", "Idle"], Plays());
        // The state is asked again in frame after frame while the role waits behind the other
        // entry, yet Idle is played once.
        Assert.True(set.Queue.Asked > 60);
        Assert.True(Vector3.Distance(Vector3.UnitZ, role.Transform.Forward) < 1e-5f);

        line.Dequeue(-1);
        Host.RunFrames(64 * 3);
        Assert.Equal(["Walk", "Idle", "Walk", "Idle"], Plays());

        // Keeps Play calls and drops Continue calls, so an animation that merely goes on is not
        // counted as a new arrival.
        List<string?> Plays() => [.. log.For("waiting").Where(c => c.Kind == AnimatorCallKind.Play).Select(c => c.State)];
    }
}
