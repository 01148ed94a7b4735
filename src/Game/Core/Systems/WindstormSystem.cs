using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Utils;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Core.Systems;

/// <summary>
/// The windstorm. When the game clock's storm timer runs out the main panel counts a warning down and then starts the
/// storm here: barriers go up in front of theatre rooms and the two greenhouse doors, at random within a budget, and
/// the staff who are out at work are caught: greenhouse workers shelter in the greenhouse, oil-field workers lie
/// trapped at a distress slot of their room. The boss takes the jobs one at a time. Blocked rooms, doors and trapped
/// staff are saved until their dig ends and restored at scene start; the system also gives the navigation masks that
/// keep the boss and the staff off blocked ways.
/// </summary>
public class WindstormSystem : AbstractSystem
{
    /// <summary>Greenhouse door numbers, where a room id is expected.</summary>
    public const int Door1 = 1;
    public const int Door2 = 2;

    /// <summary>Draws of 0 to 99 at or above this block (49 in 100).</summary>
    public const int BlockDraw = 51;

    /// <summary>Every area of the boss's walks but the blockable ones: Walkable, Shortcut, GotoRoom, GotoForcing, GotoOil, BossRoom.</summary>
    public const int BossBaseNavLayer = G.NavLayerConst.Walkable + G.NavLayerConst.Shortcut + G.NavLayerConst.GotoRoom
        + G.NavLayerConst.GotoForcing + G.NavLayerConst.GotoOil + G.NavLayerConst.BossRoom;

    /// <summary>Seconds before released trapped staff of a dismissed room are removed.</summary>
    public const float ReleaseDelay = 0.5f;

    private readonly List<int> _needDigRoomId = [];
    // Keyed by a running number in the order they were trapped; keys only grow.
    private readonly Dictionary<int, AbstractFsmRole> _needDigRoles = [];
    private readonly List<int> _unlockRooms = [];
    private readonly List<int> _needDigCommonRoomIndex = [];
    private int _digingRoomId = -1;
    private int _needDigRoleIndex;
    private int _digRoleCount;
    private int _scene1BlockCount;
    private int _scene1CantBlockCount;
    private WindstormSaveModel _model = null!;

    /// <summary>Blocked rooms the boss has not taken yet.</summary>
    public IReadOnlyList<int> PendingRooms => _needDigRoomId;

    /// <summary>Blocked greenhouse doors the boss has not taken yet.</summary>
    public IReadOnlyList<int> PendingDoors => _needDigCommonRoomIndex;

    /// <summary>Trapped staff the boss has not taken yet, in the order they were trapped.</summary>
    public IEnumerable<AbstractFsmRole> PendingRoles => _needDigRoles.OrderBy(p => p.Key).Select(p => p.Value);

    protected override void OnInit()
    {
        _needDigRoleIndex = 0;
        _digRoleCount = 0;
        _model = this.GetModel<WindstormSaveModel>()!;
    }

    private WindstormSaveData Saved => _model.Data;

    // ---- the storm ----

    /// <summary>The storm timer ran out: the main panel, when open, starts its warning; otherwise nothing comes.</summary>
    public virtual void WindstormCountDown() => this.GetSystem<UISystem>().GetPanel<UIMainPanel>()?.WindstormStartCountDown();

    /// <summary>
    /// A storm: barriers within the budget, the staff who are out caught, and the timer set to the next stage's interval.
    /// </summary>
    public void CreatWindstorm()
    {
        _scene1BlockCount = (int)(GlobalTemplateData.Instance?.Tem("Scene1BlockCount")?.g_num ?? 0);
        RefreshUnlockRoomList();
        CalculateRoomId();
        CalculateRoleId();
        var next = NextStage(DisasterTriggerTemplateData.Instance?.Lis() ?? [], this.GetSystem<UserDataSystem>().GetGameLevel());
        var clock = this.GetSystem<TimeSystem>();
        // Past the last stage the timer keeps the warning's value: no storm comes again.
        if (next is not null) clock.SandstormTimer = next.CdTime;
        // The warning is over; stored now, not at the next hour: a save still holding its seconds would bring this storm again.
        clock.SetWarningLeft(0);
    }

    /// <summary>The first stage, by ascending level, that the game level has not reached; none past the last.</summary>
    public static DisasterTriggerTemplate? NextStage(IEnumerable<DisasterTriggerTemplate> rows, int gameLevel) =>
        rows.OrderBy(r => r.PlayLevel).FirstOrDefault(r => r.PlayLevel > gameLevel);

    /// <summary>The unlocked theatre rooms, in the room system's order.</summary>
    public void RefreshUnlockRoomList()
    {
        _unlockRooms.Clear();
        foreach (var roomId in this.GetSystem<RoomSystem>().GetUnlockedRoomIds())
            if (RoomTemplateData.Instance?.Tem(ConfigLists.Key(roomId))?.RoomType == G.RoomType.Theatre) _unlockRooms.Add(roomId);
    }

    /// <summary>
    /// Blocking passes: each open room, then door 1, then door 2 is blocked by a draw of 51 or more while budget is
    /// left. A pass runs again while budget is left and there are at least as many candidates as budget, so such a
    /// storm blocks exactly its budget; with fewer candidates one pass runs. Each pass ends with a save.
    /// </summary>
    public void CalculateRoomId()
    {
        do
        {
            _scene1CantBlockCount = 0;
            foreach (var roomId in _unlockRooms)
                if (!_needDigRoomId.Contains(roomId)) _scene1CantBlockCount++;
            if (!_needDigCommonRoomIndex.Contains(Door1)) _scene1CantBlockCount++;
            if (!_needDigCommonRoomIndex.Contains(Door2)) _scene1CantBlockCount++;

            foreach (var roomId in _unlockRooms)
            {
                if (_needDigRoomId.Contains(roomId)) continue;
                if (EngineRandom.Range(0, 100) < BlockDraw || _scene1BlockCount < 1) continue;
                _scene1BlockCount--;
                _needDigRoomId.Add(roomId);
                Saved.needDigRoomId.Add(roomId);
                RoomListController.FindRoom<ProjectRoomController>(roomId)?.ShowBarrier(true);
            }
            TryBlockDoor(Door1);
            if (!TryBlockDoor(Door2) && _scene1BlockCount < 1)
            {
                _model.Save();
                return;
            }
            _model.Save();
        }
        while (_scene1BlockCount >= 1 && _scene1CantBlockCount >= _scene1BlockCount);
    }

    /// <summary>
    /// Draws for a door that is not pending and blocks it when the draw and the budget allow. False when the draw would
    /// have blocked it but no budget was left; true otherwise.
    /// </summary>
    private bool TryBlockDoor(int door)
    {
        if (_needDigCommonRoomIndex.Contains(door)) return true;
        if (EngineRandom.Range(0, 100) < BlockDraw) return true;
        if (_scene1BlockCount < 1) return false;
        _scene1BlockCount--;
        _needDigCommonRoomIndex.Add(door);
        Saved.needDigCommonRoomIndex.Add(door);
        SetDoorBarrier(door, true);
        return true;
    }

    /// <summary>
    /// Catches the staff who are out: leavers are removed, greenhouse workers shelter, oil-field workers are trapped
    /// at a distress slot of their room (as many as it has slots). Staff indoors or already trapped are passed over.
    /// </summary>
    public void CalculateRoleId()
    {
        var staff = this.GetSystem<StaffSystem>();
        foreach (var roomId in _unlockRooms)
            foreach (var role in staff.GetRoomRoles(roomId))
            {
                var d = role.FsmData;
                if (!d.IsOutRoom || d.IsAccident) continue;
                if (d.BehaviorTarget is RoleBehaviorTarget.GoToLeavePos or RoleBehaviorTarget.LeavePlaneArrive)
                {
                    d.NeedDestroy = true;
                    continue;
                }
                switch (d.RoleWorkType)
                {
                    case RoleWorkType.ForcingHouse:
                        Shelter(role);
                        break;
                    case RoleWorkType.OilField:
                        Strand(role, save: true);
                        break;
                }
            }
    }

    // ---- jobs for the boss ----

    /// <summary>Takes the lowest pending room and remembers it as the one being dug; -1 when none is pending.</summary>
    public int GetNeedDigRoomId()
    {
        if (_needDigRoomId.Count == 0) return -1;
        _needDigRoomId.Sort();
        var roomId = _needDigRoomId[0];
        _needDigRoomId.RemoveAt(0);
        _digingRoomId = roomId;
        return roomId;
    }

    /// <summary>Takes the lowest pending door; -1 when none is pending.</summary>
    public int GetNeedDigCommonRoomIndex()
    {
        if (_needDigCommonRoomIndex.Count == 0) return -1;
        _needDigCommonRoomIndex.Sort();
        var door = _needDigCommonRoomIndex[0];
        _needDigCommonRoomIndex.RemoveAt(0);
        return door;
    }

    /// <summary>Takes the staff member trapped longest ago; none when nobody waits. One removed from the scene meanwhile is passed over.</summary>
    public AbstractFsmRole? GetNeedDigRole()
    {
        for (var key = _needDigRoleIndex; key < _digRoleCount; key++)
        {
            if (!_needDigRoles.Remove(key, out var role)) continue;
            _needDigRoleIndex = key + 1;
            if (role != null) return role;
        }
        return null;
    }

    /// <summary>A room's dig is over: its barrier goes.</summary>
    public void RoomDoorOpen(int roomId) => RoomListController.FindRoom<ProjectRoomController>(roomId)?.ShowBarrier(false);

    /// <summary>A room's dig is over: one entry of it leaves the saved list, which is written.</summary>
    public void RefreshNeedDigRoom(int roomId)
    {
        Saved.needDigRoomId.Remove(roomId);
        _model.Save();
    }

    /// <summary>A door's dig is over: one entry of it leaves the saved list, which is written.</summary>
    public void RefreshNeedDigCommonRoomIndex(int door)
    {
        Saved.needDigCommonRoomIndex.Remove(door);
        _model.Save();
    }

    // ---- dismissal ----

    /// <summary>
    /// A room's contract ended: its trapped staff that the boss has not started digging give their distress slot back,
    /// stop counting as trapped for the room and are removed half a second later. The room's saved trapped staff go too.
    /// </summary>
    public void GetRoomNeedDigRoles(int roomId)
    {
        var registry = RoomListController.Instance;
        foreach (var (key, role) in _needDigRoles.ToArray())
        {
            if (role == null)
            {
                _needDigRoles.Remove(key);
                continue;
            }
            var d = role.FsmData;
            if (d.RoomId != roomId || d.IsDig) continue;
            GameUtil.DelayCall(ReleaseDelay, () =>
            {
                if (role != null) role.RoleData.NeedDestroy = true;
            }).SetTarget(role);
            if (registry != null) registry.ReturnDistressPos(d.RoomId, d.DistressIndex);
            _needDigRoles.Remove(key);
            // Else the room would count that equipment as idle under its next contract.
            GetArchitecture().SendEvent(new RoleAccidentEvent { RoomId = d.RoomId, EquipId = d.EquipId, HasAccident = false });
        }
        DropSavedNeedDigRoles(roomId);
    }

    /// <summary>Forgets the room's saved trapped staff: its records are gone, and a later hire at the same equipment must not be taken for them.</summary>
    public void DropSavedNeedDigRoles(int roomId)
    {
        if (Saved.NeedDigRoles.Remove(roomId)) _model.Save();
    }

    // ---- scene start ----

    /// <summary>Scene start, after the staff are placed: the saved blocks become pending again, barriers and trapped staff come back.</summary>
    public virtual void InitNeedDig()
    {
        _needDigRoomId.Clear();
        _needDigRoomId.AddRange(Saved.needDigRoomId);
        _needDigCommonRoomIndex.Clear();
        _needDigCommonRoomIndex.AddRange(Saved.needDigCommonRoomIndex);
        ShowBarrier();
        ShowRole();
    }

    /// <summary>Shows the barriers of the pending rooms and doors.</summary>
    public void ShowBarrier()
    {
        foreach (var roomId in _needDigRoomId) RoomListController.FindRoom<ProjectRoomController>(roomId)?.ShowBarrier(true);
        if (_needDigCommonRoomIndex.Contains(Door1)) SetDoorBarrier(Door1, true);
        if (_needDigCommonRoomIndex.Contains(Door2)) SetDoorBarrier(Door2, true);
    }

    /// <summary>Puts the saved trapped staff back where the storm left them; an entry that matches nobody is skipped.</summary>
    public void ShowRole()
    {
        var staff = this.GetSystem<StaffSystem>();
        foreach (var (roomId, equipIds) in Saved.NeedDigRoles.ToArray())
            foreach (var equipId in equipIds.ToArray())
            {
                var role = staff.GetRole(roomId, equipId);
                if (role == null)
                {
                    Log.Warning($"No staff member of room {roomId} works at equipment {equipId}; its saved trap is skipped.");
                    continue;
                }
                switch (role.GetRoleWorkType())
                {
                    case RoleWorkType.ForcingHouse:
                        Shelter(role);
                        break;
                    case RoleWorkType.OilField:
                        if (!Strand(role, save: false)) break;
                        ShowHeadOrHelmet(role, helmet: true);
                        role.FsmData.IsOutRoom = true;
                        break;
                }
            }
    }

    // ---- masks ----

    /// <summary>The boss's areas: the base ones plus every open theatre room that is not pending and not the one dug last.</summary>
    public int GetBossNavLayer()
    {
        RefreshUnlockRoomList();
        var mask = BossBaseNavLayer;
        foreach (var roomId in _unlockRooms)
            if (!_needDigRoomId.Contains(roomId) && roomId != _digingRoomId) mask |= RoomNavBit(roomId);
        return mask;
    }

    /// <summary>The door areas a walk to the greenhouse may cross: those whose barrier is down.</summary>
    public static int GetGotoForcingHouseNavLayer()
    {
        var greenhouse = ForcingHouseController.Instance;
        var mask = 0;
        if (!IsShown(greenhouse?.barrier1)) mask |= G.NavLayerConst.Door1;
        if (!IsShown(greenhouse?.barrier2)) mask |= G.NavLayerConst.Door2;
        return mask;
    }

    /// <summary>The navigation bit of a theatre room (104 to 108); 0 for any other.</summary>
    public static int RoomNavBit(int roomId) => roomId is >= 104 and <= 108 ? G.NavLayerConst.Room1 << (roomId - 104) : 0;

    // ---- helpers ----

    /// <summary>
    /// A greenhouse worker waits out the storm inside the greenhouse. The greenhouse lies beyond the airlock, so the
    /// worker keeps its helmet on and counts as outdoors: the airlock's swap on the way back in then gives it its indoor
    /// look, where an indoor look here would come out of the airlock helmeted and counted as outdoors.
    /// </summary>
    private static void Shelter(AbstractFsmRole role)
    {
        var waiting = role.currentStateArray?.Waiting;
        if (waiting == null)
        {
            Log.Error($"{role.Name} has no Waiting state; the storm leaves it in its {role.CurrentState?.GetType().Name} state.");
            return;
        }
        var greenhouse = ForcingHouseController.Instance;
        EnterDirectly(role, waiting);
        if (greenhouse?.waitPos != null) role.InitRolePos(greenhouse.waitPos);
        ShowHeadOrHelmet(role, helmet: true);
        role.FsmData.IsOutRoom = true;
    }

    /// <summary>
    /// An oil-field worker is trapped at a free distress slot of its room and waits for the boss; the room counts its
    /// equipment as idle. False, and nothing done, when its room has no free slot (more of its workers are out than it
    /// has slots) or its set no accident state.
    /// </summary>
    private bool Strand(AbstractFsmRole role, bool save)
    {
        var d = role.FsmData;
        var accident = role.currentStateArray?.Accident;
        if (accident == null)
        {
            Log.Error($"{role.Name} has no Accident state; the storm leaves it in its {role.CurrentState?.GetType().Name} state.");
            return false;
        }
        var registry = RoomListController.Instance;
        if (registry == null) return false;
        var place = registry.GetDistressPos(d.RoomId, out var slot);
        if (place == null) return false;
        d.DistressIndex = slot;
        EnterDirectly(role, accident);
        role.InitRolePos(place);
        _needDigRoles[_digRoleCount++] = role;
        if (save) _model.AddNeedDigRole(d.RoomId, d.EquipId);
        GetArchitecture().SendEvent(new RoleAccidentEvent { RoomId = d.RoomId, EquipId = d.EquipId, HasAccident = true });
        return true;
    }

    /// <summary>The state becomes current and runs its enter without the old state's exit, whose holdings are given back first.</summary>
    private static void EnterDirectly(AbstractFsmRole role, AbstractState state)
    {
        role.ReleaseHoldings();
        role.CurrentState = state;
        state.OnEnterState(role);
    }

    private static void ShowHeadOrHelmet(AbstractFsmRole role, bool helmet)
    {
        GameUtil.FindChildByName(role.Transform, "head")?.Entity.SetActive(!helmet);
        GameUtil.FindChildByName(role.Transform, "helmet")?.Entity.SetActive(helmet);
    }

    private static void SetDoorBarrier(int door, bool shown)
    {
        var greenhouse = ForcingHouseController.Instance;
        var barrier = door == Door1 ? greenhouse?.barrier1 : greenhouse?.barrier2;
        if (barrier != null) barrier.SetActive(shown);
    }

    private static bool IsShown(Entity? entity) => entity != null && entity.ActiveInHierarchy;
}
