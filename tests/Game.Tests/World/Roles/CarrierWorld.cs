using Engine.Animation;
using Engine.Core;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>
/// The game scene with carriers of room 104 at its consoles: the room's contract is for project 0, whose plant a test
/// chooses, and the greenhouse gives the room a chunk when the plant is a crop.
/// </summary>
public abstract class CarrierWorld : StaffWorld
{
    protected const int Project = 0;

    protected static ProjectSystem Projects => Game.GetSystem<ProjectSystem>();

    protected static WindstormSystem Storm => Game.GetSystem<WindstormSystem>();

    protected static ForcingHouseController Greenhouse => ForcingHouseController.Instance!;

    protected static OilFieldRoomController Field => OilFieldRoomController.Instance!;

    protected static ChunkData Chunk => Greenhouse.GetChunk(104)!;

    /// <summary>Room 104 under contract for a project of <paramref name="plant"/> (1 to 3 a liquid, else a crop).</summary>
    protected static void Contract(int plant)
    {
        ProjectTemplateData.Instance!.Tem(ConfigLists.Key(Project))!.PlantId = plant;
        Projects.CommitContract(104, Project);
        if (plant >= 4) Greenhouse.TryGetChunk(104);
    }

    /// <summary>
    /// A carrier of the contract's plant with a bed, on the next free console slot of room 104 or, for a test that
    /// needs more carriers than the room has consoles, on the next free slot.
    /// </summary>
    protected static Staff Carrier(bool byPlane = false, bool atConsole = true)
    {
        var room = Studio();
        var plant = ProjectTemplateData.Instance!.Tem(ConfigLists.Key(Project))!.PlantId;
        int slot, equip;
        // Workbench slots come first.
        do slot = room.GetFreeWorkPosIndex(out equip) ?? throw new InvalidOperationException("No free slot.");
        while (atConsole && slot < room.GetWorkBenchCount());
        var data = new StaffData
        {
            RoleId = "2001", RoomId = 104, EquipId = equip, WorkPosIndex = slot, SleepPosIndex = room.GetFreeSleepPosIndex()!.Value,
            RoleWorkType = plant < 4 ? RoleWorkType.OilField : RoleWorkType.ForcingHouse, PlaneCreat = byPlane,
        };
        return (Staff)Staffs.CreatRoomStaff(data)!;
    }

    /// <summary>The game scene at noon with room 104 under contract for <paramref name="plant"/> and one carrier on its way to the workplace.</summary>
    protected Staff OnItsWay(int plant)
    {
        Load();
        Contract(plant);
        return SetOff(Carrier());
    }

    /// <summary>The carrier takes its box or can at once and sets off to the workplace with it.</summary>
    protected Staff SetOff(Staff role)
    {
        Enter(role, Loop(role)._getBox);
        RunUntilIn(role, Loop(role).GotoWork, seconds: 2);
        return role;
    }

    protected static CarrierStateArray Loop(AbstractFsmRole role) => (CarrierStateArray)role.currentStateArray!;

    protected static WorkInOutOilStaffStateArray OilSet(AbstractFsmRole role) => (WorkInOutOilStaffStateArray)role.currentStateArray!;

    /// <summary>What stands in for another holder of a workplace position: a bare role with a uid of its own.</summary>
    protected static Staff Holder(int uid)
    {
        var holder = new Entity("holder" + uid).AddComponent<Staff>();
        holder.RoleData = new StaffData { Uid = uid, RoomId = 104 };
        return holder;
    }

    /// <summary>Takes every free oil-field position for stand-in holders, which it returns in the order they took them.</summary>
    protected static List<Staff> FillTheField()
    {
        var holders = new List<Staff>();
        while (Field.HasPos())
        {
            var h = Holder(5000 + holders.Count);
            Assert.True(Field.TryGetWorkPos(h));
            holders.Add(h);
        }
        return holders;
    }

    /// <summary>The state the role's state machine puts it in as the storm does: its enter only.</summary>
    protected static void Force(AbstractFsmRole role, AbstractState state)
    {
        role.CurrentState = state;
        state.OnEnterState(role);
    }

    /// <summary>A storm that blocks nothing catches every outdoor staff member of room 104.</summary>
    protected static void StormCatches(params AbstractFsmRole[] outdoors)
    {
        foreach (var role in outdoors) role.FsmData.IsOutRoom = true;
        Storm.RefreshUnlockRoomList();
        Storm.CalculateRoleId();
    }

    protected static Animator AnimatorOf(Entity entity) => entity.GetComponent<Animator>()!;

    protected static List<string> ChildNames(Transform root) => [.. root.Children.Where(c => !c.IsDestroyed).Select(c => c.Entity.Name)];

    protected static WindstormSaveData SavedStorm => Game.GetModel<WindstormSaveModel>()!.Data;
}
