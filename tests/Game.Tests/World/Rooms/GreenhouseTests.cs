/*
 * Tests how the greenhouse lends its chunks to rooms and the positions inside a chunk to workers.
 * The constructor builds a controller with three chunks of four positions each; Sign gives a room
 * a contract and then a chunk, and roles made by the base class work for room 104 unless told
 * otherwise. Requests for a position go through the role's room to that room's chunk, so a room
 * has to hold a chunk before its workers can be placed.
 */
using System.Numerics;
using Engine.Core;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.World.Rooms;

public sealed class GreenhouseTests : WorkplaceWorld
{
    private readonly ForcingHouseController greenhouse;

    public GreenhouseTests()
    {
        var root = Node("ForcingHouse", null, Vector3.Zero);
        // The root stays inactive until the arrays and barriers are filled, so the controller does
        // not start on empty fields.
        root.SetActive(false);
        greenhouse = root.AddComponent<ForcingHouseController>();
        greenhouse.chunkData = [.. Enumerable.Range(0, 3).Select(Chunk)];
        greenhouse.barrier1 = Node("barrier1", root.Transform, Vector3.Zero);
        greenhouse.barrier2 = Node("barrier2", root.Transform, Vector3.Zero);
        root.SetActive(true);
        Wake();
    }

    /// <summary>
    /// Positions lie at c * 10 + i, so chunk 1 has x from 10 to 13 and no two chunks share a place.
    /// Gardens and shelf begin hidden, so whatever shows was switched on by the controller.
    /// </summary>
    private static ChunkData Chunk(int c) => new()
    {
        workPos = [.. Enumerable.Range(0, 4).Select(i => Node($"chunk{c}pos{i}", null, new Vector3(c * 10 + i, 0, 0)).Transform)],
        waitWorkQueue = Line($"chunk{c}line"),
        garden = [.. Enumerable.Range(0, 5).Select(g => Hidden($"chunk{c}garden{g}"))],
        shelf = Hidden($"chunk{c}shelf"),
    };

    private static Entity Hidden(string name)
    {
        var e = Node(name, null, Vector3.Zero);
        e.SetActive(false);
        return e;
    }

    /// <summary>
    /// The contract must come first, because TryGetChunk chooses the crop from it.
    /// </summary>
    private ChunkData Sign(int roomId, int project)
    {
        Projects.CommitContract(roomId, project);
        return greenhouse.TryGetChunk(roomId)!;
    }

    /// <summary>
    /// Draws the chunk as text, one character per garden: "-G--- shelf" is garden 1 and the shelf
    /// showing.
    /// </summary>
    private static string Props(ChunkData chunk) =>
        string.Concat(chunk.garden.Select(g => g.ActiveSelf ? "G" : "-")) + (chunk.shelf!.ActiveSelf ? " shelf" : "");

    [Fact]
    public void Positions_go_lowest_first_and_odd_ones_are_worked_high()
    {
        var chunk = Sign(104, 4);
        var roles = Enumerable.Range(0, 6).Select(uid => Role(uid)).ToArray();
        greenhouse.TryGetWorkPos(roles[0]);
        greenhouse.TryGetWorkPos(roles[1]);
        greenhouse.TryGetWorkPos(roles[2]);
        greenhouse.ReturnWorkPos(roles[1]);
        // Role 5 holds nothing, so its return must not free a place. Only position 1 is free
        // again, and it goes to role 3 before the unused position 3 goes to role 4.
        greenhouse.ReturnWorkPos(roles[5]);

        greenhouse.TryGetWorkPos(roles[3]);
        greenhouse.TryGetWorkPos(roles[4]);

        Assert.Equal(chunk.workPos[1].Position, roles[3].GetTargetPos());
        Assert.Equal(chunk.workPos[3].Position, roles[4].GetTargetPos());
        // Even positions give work type 2 and odd ones 1. Role 1 keeps its 1 after leaving
        // position 1.
        Assert.Equal([2, 1, 2, 1, 1], roles[..5].Select(r => r.FsmData.PlantWorkType));
        Assert.False(greenhouse.HasPos(roles[5]));
        // A target of its own shows that the refusal sends the role to the line without touching
        // where it was heading.
        roles[5].SetTargetPos(new Vector3(9, 0, 9));
        Assert.False(greenhouse.TryGetWorkPos(roles[5]));
        Assert.Same(chunk.waitWorkQueue, roles[5].GetRoleQueue());
        Assert.Equal(RoleBehaviorTarget.Queue, roles[5].GetRoleBehaviorTarget());
        Assert.Equal(new Vector3(9, 0, 9), roles[5].GetTargetPos());
    }

    [Theory]
    [InlineData(4, "G---- shelf")]
    [InlineData(5, "-G--- shelf")]
    [InlineData(8, "----G shelf")]
    public void A_chunk_shows_the_crop_of_the_room_s_project(int plant, string props) => Assert.Equal(props, Props(Sign(104, plant)));

    [Fact]
    public void A_room_asking_again_keeps_its_chunk_and_its_positions()
    {
        var chunk = Sign(104, 4);
        greenhouse.TryGetWorkPos(Role(1));

        Assert.Null(greenhouse.TryGetChunk(104));

        Assert.Equal(["已经注册的房间"], Host.Errors);
        Assert.Same(chunk, greenhouse.GetChunk(104));
        var second = Role(2);
        greenhouse.TryGetWorkPos(second);
        // Getting position 1 proves that the refused request left position 0 with the first
        // worker.
        Assert.Equal(chunk.workPos[1].Position, second.GetTargetPos());
    }

    [Fact]
    public void A_chunk_given_back_is_hidden_and_given_out_again_afresh_after_the_others()
    {
        var first = Sign(104, 4);
        Sign(105, 5);
        greenhouse.TryGetWorkPos(Role(1));
        Projects.DischargeContract(104);

        greenhouse.ReturnChunk(104);

        Assert.Equal("-----", Props(first));
        // Returned chunks go to the back: 106 gets the unused chunk 2, and only then does 107 get
        // the one 104 gave up.
        Assert.Same(greenhouse.chunkData[2], Sign(106, 6));
        var again = Sign(107, 7);
        Assert.Same(first, again);
        Assert.Equal("---G- shelf", Props(again));
        var role = Role(2, roomId: 107);
        greenhouse.TryGetWorkPos(role);
        // Position 0 was held when the chunk went back, so being given it here shows that its
        // positions were freed too.
        Assert.Equal(again.workPos[0].Position, role.GetTargetPos());
        Assert.Null(greenhouse.TryGetChunk(108));
    }

    [Fact]
    public void Asking_for_a_room_without_a_chunk_is_reported_and_changes_nothing()
    {
        greenhouse.ReturnChunk(104);
        greenhouse.TryGetWorkPos(Role(1));
        greenhouse.ReturnWorkPos(Role(2));

        // ReturnChunk reports an unregistered room, while both position calls report a wrong room
        // id, in the order they were made.
        Assert.Equal(["未注册的房间", "房间ID错误：104", "房间ID错误：104"], Host.Errors);
        Assert.False(greenhouse.HasPos(Role(3)));
    }

    [Fact]
    public void The_greenhouse_is_blocked_only_while_both_doors_are_barred()
    {
        Assert.True(greenhouse.IsBlocking());
        // One open door is enough to lift the block.
        greenhouse.barrier2!.SetActive(false);
        Assert.False(greenhouse.IsBlocking());
        Assert.Same(greenhouse, ForcingHouseController.Instance);
    }
}
