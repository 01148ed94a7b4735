using Engine.Core;
using Engine.Mathematics;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Utils;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Core.Systems;

/// <summary>
/// Owns every live staff member. A signed contract gets one staff record per built workbench and console of its room,
/// saved at once and parked until the room's plane has landed; then they step out one per second. At scene start every
/// saved record is placed at once, without a plane. Each frame the staff take their step, and those marked to go are
/// removed. Staff are steered only through their behaviour target and a few flags.
/// </summary>
public class StaffSystem : AbstractSystem
{
    /// <summary>Seconds between two staff members stepping out of the plane.</summary>
    public const float WorkerCreatTime = 1.0f;

    /// <summary>The role table's type of staff rows.</summary>
    public const int StaffRoleType = 1;

    // In the order the staff were placed, which the room queries keep.
    private readonly OrderedDictionary<int, AbstractFsmRole> _staffs = [];
    private readonly List<int> _passUids = [];
    private float CreatTimer;
    private RoleSaveModel _model = null!;
    private List<StaffData> creatStaffList = [];
    private Dictionary<int, List<StaffData>> _waitingCreation = [];

    /// <summary>Records of a landed plane still to step out, in order.</summary>
    public IReadOnlyList<StaffData> SpawnQueue => creatStaffList;

    /// <summary>Every live staff member, in the order they were placed.</summary>
    public IEnumerable<AbstractFsmRole> AllStaff => _staffs.Values;

    protected override void OnInit()
    {
        _model = this.GetModel<RoleSaveModel>()!;
        creatStaffList = [];
        _waitingCreation = [];
    }

    // ---- hiring ----

    /// <summary>
    /// Makes, saves and parks the staff records of a newly signed room: one per built workbench and console, each with
    /// a work slot and a bed of its own. Only as many as the room has free slots and beds are made, so no record names
    /// a slot twice. Returns how many were made.
    /// </summary>
    public int CreatRoomStaffData(int roomId)
    {
        var rooms = this.GetSystem<RoomSystem>();
        var n = rooms.GetRoomWorkBenchCount(roomId) + rooms.GetRoomConsoleCount(roomId);
        var room = RoomListController.FindRoom<ProjectRoomController>(roomId);
        if (room == null)
        {
            Log.Error($"Room {roomId} has no theatre room in the scene; nobody is hired for it.");
            return 0;
        }
        var benches = room.GetWorkBenchCount();
        var list = new List<StaffData>(n);
        for (var i = 0; i < n; i++)
        {
            var data = CreatStaffData(roomId, benches, room, room);
            if (data is null) break;
            list.Add(data);
            _model.RoleSave.Add(ToSave(data));
        }
        if (list.Count < n) Log.Warning($"Room {roomId} has {n} workbenches and consoles but room for {list.Count} staff; {list.Count} are hired.");
        if (list.Count == 0) return 0;
        _model.Save();
        // A room is signed again only after its sign-off dropped its parked list; should one remain, nobody is lost.
        if (_waitingCreation.TryGetValue(roomId, out var parked)) parked.AddRange(list);
        else _waitingCreation[roomId] = list;
        return list.Count;
    }

    /// <summary>
    /// One record: the next free work slot (with the equipment that owns it) and bed, a random staff role and the kind
    /// of work: a workbench's slot works in the room, a console's outside, in the oil field for a project whose plant is
    /// below 4 and in the greenhouse otherwise. None when the room has no free slot or bed, or the table no staff row.
    /// </summary>
    public StaffData? CreatStaffData(int roomId, int workBenchCount, ICanWork work, ICanSleep sleep)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(sleep);
        var roleId = CreatRandomRoleId();
        if (roleId is null) return null;
        if (work.GetFreeWorkPosIndex(out var equipId) is not { } slot) return null;
        // A slot taken without a bed stays taken until the contract ends, which frees them all.
        if (sleep.GetFreeSleepPosIndex() is not { } bed) return null;
        var data = new StaffData
        {
            RoomId = roomId,
            WorkPosIndex = slot,
            EquipId = equipId,
            RoleId = roleId,
            SleepPosIndex = bed,
            PlaneCreat = true,
        };
        if (slot < workBenchCount) data.RoleWorkType = RoleWorkType.InRoom;
        else
        {
            var project = this.GetSystem<ProjectSystem>().GetRoomContractProjectId(roomId);
            var plant = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(project))?.PlantId ?? 0;
            data.RoleWorkType = plant < 4 ? RoleWorkType.OilField : RoleWorkType.ForcingHouse;
        }
        return data;
    }

    /// <summary>A staff row's key drawn uniformly from the role table's staff rows; none (logged) when it has none.</summary>
    public static string? CreatRandomRoleId()
    {
        var keys = new List<string>();
        foreach (var row in RoleTemplateData.Instance?.Arr() ?? [])
            if (row.RoleType == StaffRoleType) keys.Add(row.key);
        if (keys.Count > 0) return keys[EngineRandom.Range(0, keys.Count)];
        Log.Error($"RoleTemplateData has no staff row (RoleType {StaffRoleType}); nobody can be hired.");
        return null;
    }

    // ---- the plane's spawn queue ----

    /// <summary>The room's plane has landed: its parked staff become the spawn queue, the first to step out at once.</summary>
    public void SignStaff(int roomId)
    {
        if (_waitingCreation.Remove(roomId, out var parked)) creatStaffList.AddRange(parked);
        CreatTimer = 0;
    }

    /// <summary>Drops the room's parked staff.</summary>
    public void RemoveStaff(int roomId)
    {
        _waitingCreation.Remove(roomId);
        CreatTimer = 0;
    }

    public void StopCreatRole() => creatStaffList.Clear();

    /// <summary>
    /// The spawn step: the head of the queue steps out once a full second has passed since the one before (the part of
    /// the frame beyond it is dropped) and the plane counts it out.
    /// </summary>
    public void RegularCreatStaff()
    {
        if (creatStaffList.Count == 0) return;
        CreatTimer -= Host.Current.Time.DeltaTime;
        if (CreatTimer > 0) return;
        CreatTimer = WorkerCreatTime;
        var data = creatStaffList[0];
        creatStaffList.RemoveAt(0);
        CreatRoomStaff(data);
        // Counted also when the model could not be built, or the plane would wait for it for ever.
        GetArchitecture().SendEvent(new PlaneCanLeaveCountAdd { RoomId = data.RoomId });
    }

    /// <summary>
    /// Places one staff member in the scene and keeps it under its new uid. A member restored from the save shows its
    /// head and hides its helmet; one brought by plane keeps its model's own.
    /// </summary>
    public AbstractFsmRole? CreatRoomStaff(StaffData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var role = this.GetSystem<RoleSystem>().CreatRole<Staff>(data);
        if (role == null) return null;
        _staffs[data.Uid] = role;
        if (!data.PlaneCreat)
        {
            GameUtil.FindChildByName(role.Transform, "head")?.Entity.SetActive(true);
            GameUtil.FindChildByName(role.Transform, "helmet")?.Entity.SetActive(false);
        }
        return role;
    }

    /// <summary>
    /// Scene start: the greenhouse chunks of the rooms whose contract grows a crop are taken again, then every saved
    /// staff member is placed at once in save order, on the slots and beds the save names.
    /// </summary>
    public virtual void InitCreatStaff()
    {
        var greenhouse = ForcingHouseController.Instance;
        foreach (var (roomId, contract) in this.GetModel<ProjectModel>()!.ProjectContractDataDic)
        {
            var plant = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(contract.projectId))?.PlantId ?? 0;
            if (plant >= 4) greenhouse?.TryGetChunk(roomId);
        }
        foreach (var saved in _model.RoleSave.ToArray())
            CreatRoomStaff(new StaffData
            {
                RoleId = saved.roleId ?? string.Empty,
                RoomId = saved.roomID,
                EquipId = saved.equipId,
                SleepPosIndex = saved.sleepPosIndex,
                WorkPosIndex = saved.workPosIndex,
                RoleWorkType = saved.workType,
                PlaneCreat = false,
            });
    }

    // ---- the frame ----

    /// <summary>The frame's pass over a snapshot of the uids: staff marked to go are removed, every other one takes its step; then the spawn step.</summary>
    public void Update()
    {
        _passUids.Clear();
        _passUids.AddRange(_staffs.Keys);
        foreach (var uid in _passUids)
        {
            if (!_staffs.TryGetValue(uid, out var role)) continue;
            if (role == null)
            {
                _staffs.Remove(uid);
                continue;
            }
            if (role.RoleData.NeedDestroy)
            {
                // A role can be marked from outside its states (a storm, a dismissal); what it held must not stay held.
                role.ReleaseHoldings();
                role.Destroy();
                _staffs.Remove(uid);
                continue;
            }
            role.Doing();
        }
        RegularCreatStaff();
    }

    // ---- dismissal and targets ----

    /// <summary>The room's staff are dismissed: they head for the plane, and their records leave the save at once.</summary>
    public void SignOff(int roomId)
    {
        foreach (var role in GetRoomRoles(roomId))
        {
            role.SetRoleBehaviorTarget(Leaving(role, RoleBehaviorTarget.GoToLeavePos));
            role.FsmData.IsFire = true;
        }
        var saves = _model.RoleSave;
        for (var i = saves.Count - 1; i >= 0; i--)
            if (saves[i].roomID == roomId) saves.RemoveAt(i);
        _model.Save();
    }

    /// <summary>The departing plane has come for the room's staff.</summary>
    public void LeavePlaneArrive(int roomId)
    {
        foreach (var role in GetRoomRoles(roomId))
        {
            role.SetRoleBehaviorTarget(Leaving(role, RoleBehaviorTarget.LeavePlaneArrive));
            role.FsmData.IsArrive = true;
        }
    }

    /// <summary>The live staff member with that uid is sent to the toilet.</summary>
    public void GotoToilet(int uid)
    {
        if (_staffs.TryGetValue(uid, out var role) && role != null) role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToToilet);
    }

    public virtual void AllStaffStartWork() => SetEveryTarget(RoleBehaviorTarget.GoToWork);

    public virtual void AllStaffStopWork() => SetEveryTarget(RoleBehaviorTarget.GoToBed);

    // ---- queries ----

    public int GetRoomRoleCount(int roomId)
    {
        var count = 0;
        foreach (var role in _staffs.Values)
            if (role != null && role.GetRoomId() == roomId) count++;
        return count;
    }

    /// <summary>The room's live staff in the order they were placed.</summary>
    public List<AbstractFsmRole> GetRoomRoles(int roomId)
    {
        var roles = new List<AbstractFsmRole>();
        foreach (var role in _staffs.Values)
            if (role != null && role.GetRoomId() == roomId) roles.Add(role);
        return roles;
    }

    /// <summary>The first live staff member of the room at that equipment; none when there is none.</summary>
    public AbstractFsmRole? GetRole(int roomId, int equipId)
    {
        foreach (var role in _staffs.Values)
            if (role != null && role.GetRoomId() == roomId && role.FsmData.EquipId == equipId) return role;
        return null;
    }

    /// <summary>The first live oil-field worker; none when there is none.</summary>
    public AbstractFsmRole? GetRoleHide()
    {
        foreach (var role in _staffs.Values)
            if (role != null && role.GetRoleWorkType() == RoleWorkType.OilField) return role;
        return null;
    }

    /// <summary>The live staff member with that uid, or none.</summary>
    public AbstractFsmRole? GetRoleByUid(int uid) => _staffs.TryGetValue(uid, out var role) && role != null ? role : null;

    private void SetEveryTarget(RoleBehaviorTarget target)
    {
        foreach (var uid in _staffs.Keys.ToArray())
            if (_staffs.TryGetValue(uid, out var role) && role != null && !JustLaidInBed(role) && !OnItsWayOut(role)) role.SetRoleBehaviorTarget(target);
    }

    /// <summary>
    /// Dismissed, or on the way to the plane: the start and end of the work are not for it. A rescued one carries its
    /// leave in its target through its recovery and getting up, and a leaver getting out of bed asks its target again
    /// when it is up; sent to work or to bed meanwhile, it stayed on as a worker nobody had hired.
    /// </summary>
    private static bool OnItsWayOut(AbstractFsmRole role) =>
        role.FsmData.IsFire || role.GetRoleBehaviorTarget() is RoleBehaviorTarget.GoToLeavePos or RoleBehaviorTarget.LeavePlaneArrive
            or RoleBehaviorTarget.OnTheBedAndLeave or RoleBehaviorTarget.OnTheBedAndArrive;

    /// <summary>A leave target; for a worker just laid on its bed, the on-the-bed target the put-down would have given for it.</summary>
    private static RoleBehaviorTarget Leaving(AbstractFsmRole role, RoleBehaviorTarget target) =>
        JustLaidInBed(role) ? PutDownHurtRoleState.OnTheBedTarget(target) : target;

    /// <summary>
    /// A rescued worker the boss has just laid on its bed, still in its accident state: only its on-the-bed target takes
    /// it into its recovery, which sends it to bed at night itself. Overwritten before its next step, it would lie
    /// trapped on its bed for good.
    /// </summary>
    private static bool JustLaidInBed(AbstractFsmRole role) =>
        role.currentStateArray?.Accident is { } accident && role.CurrentState == accident
        && role.GetRoleBehaviorTarget() is RoleBehaviorTarget.OnTheBed or RoleBehaviorTarget.OnTheBedAndArrive or RoleBehaviorTarget.OnTheBedAndLeave;

    private static RoleSaveData ToSave(StaffData data) => new()
    {
        roleId = data.RoleId,
        roomID = data.RoomId,
        equipId = data.EquipId,
        sleepPosIndex = data.SleepPosIndex,
        workPosIndex = data.WorkPosIndex,
        workType = data.RoleWorkType,
    };
}
