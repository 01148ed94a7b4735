/*
 * Checks the waiting line kept by QueueObject: which members hear of a new index when someone
 * leaves, how capacity is reported, and where each place stands relative to the head. Line builds
 * a queue whose members write their index changes to the shared list told, which the tests compare
 * with the expected calls.
 */
using System.Numerics;
using Engine.Core;
using Game.World.Rooms;
using TestSupport;

namespace Game.Tests.World.Roles;

public sealed class QueueObjectTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies);
    /// <summary>
    /// xUnit creates a new instance for each test case, so this list starts empty every time.
    /// </summary>
    private readonly List<(int Uid, int Index)> told = [];

    public void Dispose() => host.Dispose();

    private QueueObject Line(params int[] uids)
    {
        var line = new Entity("line").AddComponent<QueueObject>();
        foreach (var uid in uids) line.Enqueue(new LineUpItemData { Uid = uid, OnIndexChange = i => told.Add((uid, i)) });
        return line;
    }

    [Theory]
    [InlineData(10, new[] { 11, 0, 12, 1 })]
    [InlineData(11, new[] { 12, 1 })]
    [InlineData(12, new int[0])]
    [InlineData(99, new[] { 10, 0, 11, 1, 12, 2 })]
    public void A_leave_tells_every_member_from_its_place_on_its_new_index(int leaving, int[] expected)
    {
        var line = Line(10, 11, 12);

        line.Dequeue(leaving);

        // Joining reports no index, so told holds only what Dequeue caused. When 11 leaves, only
        // 12 moves, to index 1; the unknown uid 99 removes nobody, yet all three are told their
        // unchanged places.
        Assert.Equal(expected.Chunk(2).Select(p => (p[0], p[1])), told);
        Assert.Equal(leaving == 99 ? 3 : 2, line.nowLineCount);
    }

    [Fact]
    public void Joining_is_never_refused_and_the_capacity_is_only_reported()
    {
        var line = Line(1, 2, 3, 4, 5);
        Assert.False(line.CheckCanEnqueue());
        Assert.Equal(5, line.Enqueue(new LineUpItemData { Uid = 6 }));
        Assert.Equal(6, line.GetInQueueRoleCount());
        // A capacity of -1 means no limit, even with six in line.
        line.maxLineCount = -1;
        Assert.True(line.CheckCanEnqueue());
    }

    [Fact]
    public void Places_stand_behind_the_head_against_its_facing()
    {
        var line = Line();
        line.head = new Entity("head").Transform;
        line.head.Position = new Vector3(2, 0, 1);
        line.head.EulerAngles = new Vector3(0, 90, 0);
        line.roleSpace = 0.5f;

        var (position, forward) = line.GetTargetPosInfo(3);

        // A yaw of 90 degrees faces the head along +X, so place 3 stands 3 * 0.5 = 1.5 behind x =
        // 2.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 1), position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f);
    }
}
