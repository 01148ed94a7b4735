/*
 * Covers the toilet, boss and power rooms: seats lent to roles, earnings by level and models by
 * level. Equipment levels are set before Wake, and later ones go through Upgrade, which also sends
 * the event the rooms react to. A role's seat is not read from the room but worked out from its
 * target position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.World.Rooms;

public sealed class ServiceRoomTests : RoomWorld
{
    private ToiletRoomController ToiletRoom()
    {
        var room = AddRoom<ToiletRoomController>(103, ("Toilet", 3), ("Washbasin", 1), ("TrashCan", 1));
        // The seats have no parent, so their local positions are world positions, and each differs
        // in x, which lets SeatOf tell them apart.
        room.toiletPos = [.. Enumerable.Range(0, 3).Select(i => Node($"seat{i}", null, new Vector3(i, 0, 5)).Transform)];
        room.waitToiletQueue = Node("line", room.Transform, Vector3.Zero).AddComponent<QueueObject>();
        return room;
    }

    /// <summary>
    /// Gives -1 when the role's target is not one of the seats.
    /// </summary>
    private static int SeatOf(ToiletRoomController room, AbstractFsmRole role) =>
        Array.FindIndex(room.toiletPos, t => t.Position == role.GetTargetPos());

    [Fact]
    public void Only_toilets_with_a_level_are_handed_out_at_random()
    {
        // Equipment 1202 is the second toilet of the row, so level 0 takes seat 1 out and leaves 0
        // and 2.
        Rooms.SetRoomEquipLevel(103, 1202, 0);
        var room = ToiletRoom();
        Wake();
        // A fixed seed makes the 40 draws the same on each run.
        EngineRandom.InitState(3);
        var role = Role(1);

        var seats = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            Assert.True(room.TryGetToiletPos(role));
            seats.Add(SeatOf(room, role));
            // Without the return, the two usable seats would be gone after two rounds.
            room.ReturnToiletPos(role);
        }

        Assert.Equal([0, 2], seats.Order());
    }

    [Fact]
    public void With_every_toilet_held_a_role_is_sent_into_the_line_and_keeps_its_target()
    {
        Rooms.SetRoomEquipLevel(103, 1202, 0);
        var room = ToiletRoom();
        Wake();
        var (first, second, third) = (Role(1), Role(2), Role(3));
        room.TryGetToiletPos(first);
        room.TryGetToiletPos(second);
        third.SetTargetPos(new Vector3(7, 0, 7));

        Assert.False(room.TryGetToiletPos(third));

        Assert.Equal(new[] { 0, 2 }, new[] { SeatOf(room, first), SeatOf(room, second) }.Order());
        Assert.Same(room.waitToiletQueue, third.GetRoleQueue());
        Assert.Equal(RoleBehaviorTarget.Queue, third.GetRoleBehaviorTarget());
        Assert.Equal(new Vector3(7, 0, 7), third.GetTargetPos());
        // The third role holds no seat, so its return must not free one of the others'.
        room.ReturnToiletPos(third);
        Assert.False(room.HasToiletPos());
        room.ReturnToiletPos(second);
        Assert.True(room.HasToiletPos());
    }

    [Fact]
    public void The_boss_room_pays_the_earnings_of_its_table_and_cabinet_at_their_levels()
    {
        Rooms.SetRoomEquipLevel(101, 1101, 2);
        Rooms.SetRoomEquipLevel(101, 1102, 1);
        var boss = AddRoom<BossRoomController>(101, ("BossTable", 0), ("BossCabinet", 0));
        Wake();
        // Level 2 picks 10 from the table's "5,10,16" and level 1 picks 8 from the cabinet's
        // "8,16,26"; after the upgrade to 3 the table gives 16.
        Assert.Equal(10 + 8, Projects.AllEarning.Value);
        Assert.NotNull(boss.Transform.Find("ActiveRoot/Equip/BossCabinet/1"));

        Upgrade(101, 1101, 3);

        Assert.Equal(16 + 8, Projects.AllEarning.Value);
    }

    [Fact]
    public void The_power_room_shows_its_generator_and_each_built_battery()
    {
        var power = AddRoom<PowerRoomController>(102, ("Alternator", 0), ("Battery", 2));
        Wake();

        // Battery 1303 starts at level 0, and the upgrade gives it its first model.
        Upgrade(102, 1303, 1);

        Assert.Equal("Generator1", power.Transform.Find("ActiveRoot/Equip/Alternator/1")!.GetChild(0).Entity.Name);
        Assert.NotNull(power.Transform.Find("ActiveRoot/Equip/Battery/Place0/1"));
        Assert.NotNull(power.Transform.Find("ActiveRoot/Equip/Battery/Place1/1"));
    }
}
