/*
 * Tests how the oil field hands out its three work positions and handles the bucket that goes with
 * each. TryGetWorkPos stores the position's index in the role's OilIndex and sets its target, or
 * sends the role to the waiting line when none is left. SetBucket and ReturnBucket use that same
 * index to find the bucket, so workPos and bucket must keep the same order.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.World.Rooms;

public sealed class OilFieldTests : WorkplaceWorld
{
    private readonly OilFieldRoomController field;

    public OilFieldTests()
    {
        var root = Node("OilField", null, Vector3.Zero);
        // Keeps the controller from starting before its positions, buckets and line are assigned.
        root.SetActive(false);
        field = root.AddComponent<OilFieldRoomController>();
        field.workPos = [.. Enumerable.Range(0, 3).Select(i => Node($"oil{i}", root.Transform, new Vector3(i, 0, 0)).Transform)];
        field.bucket = [.. Enumerable.Range(0, 3).Select(Bucket)];
        field.waitWorkQueue = Line("oilLine");
        root.SetActive(true);
    }

    private static Entity Bucket(int i)
    {
        var bucket = Node($"bucket{i}", null, Vector3.Zero);
        bucket.AddComponent<Animator>();
        bucket.SetActive(false);
        return bucket;
    }

    [Fact]
    public void Positions_go_lowest_first_whatever_the_order_of_returns()
    {
        var roles = Enumerable.Range(0, 5).Select(uid => Role(uid)).ToArray();
        field.TryGetWorkPos(roles[0]);
        field.TryGetWorkPos(roles[1]);
        field.ReturnWorkPos(roles[0]);
        // Role 4 never held a position, so this must change nothing. Role 2 then gets the returned
        // 0 and role 3 gets 2.
        field.ReturnWorkPos(roles[4]);

        field.TryGetWorkPos(roles[2]);
        field.TryGetWorkPos(roles[3]);

        Assert.Equal([1, 0, 2], new[] { roles[1], roles[2], roles[3] }.Select(r => r.FsmData.OilIndex));
        Assert.Equal(field.workPos[2].Position, roles[3].GetTargetPos());
        Assert.False(field.HasPos());
        Assert.False(field.TryGetWorkPos(roles[4]));
        Assert.Same(field.waitWorkQueue, roles[4].GetRoleQueue());
        Assert.Equal(RoleBehaviorTarget.Queue, roles[4].GetRoleBehaviorTarget());
        Assert.Equal(Vector3.Zero, roles[4].GetTargetPos());
        Assert.Same(field, OilFieldRoomController.Instance);
    }

    [Fact]
    public void A_role_that_asks_again_keeps_the_position_it_holds_and_takes_no_other()
    {
        var role = Role(1);
        var other = Role(2);
        field.TryGetWorkPos(other);
        field.TryGetWorkPos(role);
        // Position 0 is now free and lower than the role's own 1, so a fresh search would choose
        // it. The target is cleared as well, to show that asking again sets it anew.
        field.ReturnWorkPos(other);
        role.FsmData.TargetPos = Vector3.Zero;

        Assert.True(field.TryGetWorkPos(role));

        Assert.Equal(1, role.FsmData.OilIndex);
        Assert.Equal(field.workPos[1].Position, role.GetTargetPos());
        field.ReturnWorkPos(role);
        // All three newcomers must be placed. Had the repeated request also taken position 0, one
        // of them would be turned away.
        var taken = Enumerable.Range(10, 3).Select(uid => Role(uid)).Count(field.TryGetWorkPos);
        Assert.Equal(3, taken);
    }

    /// <summary>
    /// The liquid's number is not the animation's: 1 plays fill2 and 2 plays fill1, while 3 and 0
    /// both play fill3.
    /// </summary>
    [Theory]
    [InlineData(1, "fill2")]
    [InlineData(2, "fill1")]
    [InlineData(3, "fill3")]
    [InlineData(0, "fill3")]
    public void A_bucket_fills_with_the_room_s_liquid_at_the_work_speed_and_empties_when_put_back(int plant, string fill)
    {
        Projects.CommitContract(104, plant);
        var role = Role(1);
        // The index is set by hand, since the bucket is found through OilIndex alone and no
        // position has to be taken first.
        role.FsmData.OilIndex = 1;
        var bucket = field.bucket[1];

        field.SetBucket(role, 0.25f);

        Assert.True(bucket.ActiveSelf);
        var animator = bucket.GetComponent<Animator>()!;
        Assert.Equal((fill, 0.25f), (animator.CurrentState, animator.Speed));
        field.ReturnBucket(role);
        Assert.False(bucket.ActiveSelf);
        Assert.Equal("empty", animator.CurrentState);
    }
}
