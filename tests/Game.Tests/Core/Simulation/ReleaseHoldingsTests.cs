/*
 * Checks that a staff role gives back what it holds, when ReleaseHoldings is called on it and when
 * its system removes it. Crew loads the game, signs room 104 and picks one greenhouse worker and
 * one in-room colleague. The tests then put claims on the shared toilet line, toilet places and
 * greenhouse chunk, release them, and ask those pools what is left. Drain does this for the chunk
 * by using up its places, so it comes last in a test.
 */
using Engine.Core;
using Game.Core.Utils;
using Game.UI;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.Core.Simulation;

public sealed class ReleaseHoldingsTests : SimulationWorld
{
    private const int Room = 104;

    private static ToiletRoomController Toilets => RoomListController.FindRoom<ToiletRoomController>(GameUtil.GetToiletRoomId())!;

    /// <summary>A greenhouse worker of room 104 (its project grows a crop) and an in-room colleague.</summary>
    private (AbstractFsmRole Carrier, AbstractFsmRole Colleague) Crew()
    {
        LoadGame();
        Sign(Room, 1);
        LandEveryone();
        var roles = Staff.GetRoomRoles(Room);
        // Single throws unless the signed room has exactly one role of each of these two work
        // types.
        return (roles.Single(r => r.GetRoleWorkType() == RoleWorkType.ForcingHouse), roles.Single(r => r.GetRoleWorkType() == RoleWorkType.InRoom));
    }

    /// <summary>How many places the chunk hands out now, each to a new uid of <paramref name="probe"/>.</summary>
    private static int Drain(ChunkData chunk, AbstractFsmRole probe)
    {
        var taken = 0;
        // The new uid makes the probe look like another worker each time round. Its uid stays
        // changed afterwards.
        while (chunk.HasPos() && chunk.TryGetWorkPos(probe))
        {
            taken++;
            probe.SetUid(probe.GetUid() + 1000);
        }
        return taken;
    }

    [Fact]
    public void A_released_role_leaves_its_line_and_gives_back_its_toilet_greenhouse_place_bubble_bar_and_sleep_effect()
    {
        var (carrier, colleague) = Crew();
        var line = Toilets.waitToiletQueue!;
        carrier.FsmData.QueueObj = line;
        line.Enqueue(new LineUpItemData { Uid = carrier.GetUid(), OnIndexChange = carrier.QueueIndexCallBack });
        // The colleague stands behind the carrier, so its index can reach 0 only if the carrier's
        // exit moves the line up.
        colleague.FsmData.QueueObj = line;
        line.Enqueue(new LineUpItemData { Uid = colleague.GetUid(), OnIndexChange = colleague.QueueIndexCallBack });
        Assert.True(Toilets.TryGetToiletPos(carrier));
        var chunk = ForcingHouseController.Instance!.GetChunk(Room)!;
        // Counted before the carrier takes a place, so the later drain matches only if that place
        // came back.
        var freePlaces = chunk.workPos.Length;
        Assert.True(chunk.TryGetWorkPos(carrier));
        var particle = new Entity("Zzz");
        carrier.FsmData.Particle = particle;
        var bubbles = Listen<RecycleRoleStateFollowData>();
        var bars = Listen<RecycleProgressFollowUIData>();

        carrier.ReleaseHoldings();
        Host.RunFrame();

        Assert.False(line.Contains(carrier.GetUid()));
        Assert.Null(carrier.FsmData.QueueObj);
        Assert.Equal(0, colleague.GetQueueIndex());
        Assert.False(Toilets.ReturnToiletPos(carrier));
        Assert.Equal(freePlaces, Drain(chunk, colleague));
        Assert.Equal([carrier.GetUid()], bubbles.Select(b => b.Uid));
        Assert.Equal([carrier.Transform], bars.Select(b => b.Obj));
        // The local still refers to the object, so this relies on Entity's own equality, which
        // reports a destroyed entity as null.
        Assert.True(particle == null);
        Assert.Null(carrier.FsmData.Particle);
    }

    [Fact]
    public void Releasing_a_role_that_holds_nothing_leaves_what_others_hold_alone()
    {
        var (carrier, colleague) = Crew();
        var line = Toilets.waitToiletQueue!;
        colleague.FsmData.QueueObj = line;
        line.Enqueue(new LineUpItemData { Uid = colleague.GetUid(), OnIndexChange = colleague.QueueIndexCallBack });
        // The carrier points at the line without standing in it, and two releases in a row must
        // leave the colleague's place and toilet untouched.
        carrier.FsmData.QueueObj = line;
        Assert.True(Toilets.TryGetToiletPos(colleague));

        carrier.ReleaseHoldings();
        carrier.ReleaseHoldings();

        Assert.True(line.Contains(colleague.GetUid()));
        Assert.False(colleague.FsmData.QueueOrderChanged);
        Assert.True(Toilets.ReturnToiletPos(colleague));
    }

    [Fact]
    public void A_role_removed_by_its_system_gives_back_what_it_held()
    {
        var (carrier, _) = Crew();
        var chunk = ForcingHouseController.Instance!.GetChunk(Room)!;
        Assert.True(chunk.TryGetWorkPos(carrier));
        // Read now, because the role is gone by the time the lookup by uid needs it.
        var uid = carrier.GetUid();
        carrier.RoleData.NeedDestroy = true;

        Host.RunFrame();

        Assert.True(carrier == null);
        Assert.Null(Staff.GetRoleByUid(uid));
        Assert.Equal(chunk.workPos.Length, Drain(chunk, Staff.GetRoomRoles(Room)[0]));
    }
}
