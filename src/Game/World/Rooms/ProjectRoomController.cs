using Engine.Core;
using Engine.Rendering;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Systems;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>
/// A theatre room (104 to 108): beyond the lock display and the equipment models it hands out work slots and beds to
/// the staff a contract brings, shows the contract poster and its click, feeds the equipment's earnings into the
/// contract (less the equipment of trapped staff) and shows the windstorm barrier.
/// Work slots: a workbench's slot is its index within its type; a console's is the number of workbenches plus its
/// index. <see cref="workPos"/> therefore lists every bench position first, then every console position.
/// </summary>
public partial class ProjectRoomController : BaseRoomController, ICanWork, ICanSleep
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The clickable poster area for signing or re-signing.</summary>
    public Entity? signinPanel;

    /// <summary>The clickable poster area for a project upgrade.</summary>
    public Entity? levelUpPanel;

    /// <summary>Not read by the game.</summary>
    public SpriteRenderer? companyIcon;

    /// <summary>Where staff restored from the save appear, except at night-off and dawn, when they lie in their beds.</summary>
    public Transform? initCreatPos;

    /// <summary>The windstorm barrier in front of the room.</summary>
    public Entity? barrier;

    /// <summary>Where the boss stands to dig the barrier away.</summary>
    public Transform? roomRescuePos;

    /// <summary>The poster; its material tells the contract state.</summary>
    public MeshRenderer? poserIcon;

    /// <summary>Work slots: one per workbench, then one per console.</summary>
    public Transform[] workPos = [];

    /// <summary>The approach point of each bed.</summary>
    public Transform[] sleepMovePos = [];

    /// <summary>The lying position of each bed, in the same order.</summary>
    public Transform[] sleepLiePos = [];
#pragma warning restore CA1051

    // Equipment id to its earning at its level.
    private readonly OrderedDictionary<int, float> _ticketAdditionDic = [];
    // Equipment of staff that are trapped or recovering: it earns nothing meanwhile.
    private readonly List<int> _accidentEquipId = [];
    // Free work slots: slot to the equipment that owns it, handed out in insertion order.
    private readonly OrderedDictionary<int, int> _canUseWorkPos = [];
    private readonly List<int> _canUseSleepPos = [];
    // Slots handed out since the last contract ended.
    private readonly List<int> _usedWorkPos = [];
    private bool _subscribed;

    /// <summary>The base's display and models; then the contract listeners (once) and every slot and bed freed.</summary>
    public override void Init()
    {
        base.Init();
        if (!_subscribed)
        {
            _subscribed = true;
            this.RegisterEvent<RefreshContractSignState>(RefreshContractSignState).UnRegisterWhenEntityDestroyed(this);
            this.RegisterEvent<RoleAccidentEvent>(OnRoleAccident).UnRegisterWhenEntityDestroyed(this);
        }
        ResetSlots();
    }

    protected override void SetEquipTypeToPath()
    {
        MapEquipType(G.EquipmentType.WorkBench, "ActiveRoot/Equip/WorkBench", true);
        MapEquipType(G.EquipmentType.Machine, "ActiveRoot/Equip/Machine", true);
        MapEquipType(G.EquipmentType.Plant, "ActiveRoot/Equip/tree", true);
        MapEquipType(G.EquipmentType.Oxygen, "ActiveRoot/Equip/communicator", true);
    }

    protected override void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType)
    {
        InstantiateEquipModel(equipData, index, eventType == RoomEventType.EquipUpdate);
        _ticketAdditionDic[equipId] = EarningAt(equipData, level);
        InitWorkPos();
        ReCalculateAddition();
    }

    // ---- work slots and beds ----

    public Transform GetWorkPos(int index) => workPos[index];

    /// <summary>Takes the first free work slot in insertion order; none (equipment -1) when every slot is taken.</summary>
    public int? GetFreeWorkPosIndex(out int equipId)
    {
        if (_canUseWorkPos.Count == 0)
        {
            equipId = -1;
            return null;
        }
        var (slot, owner) = _canUseWorkPos.GetAt(0);
        _canUseWorkPos.RemoveAt(0);
        _usedWorkPos.Add(slot);
        equipId = owner;
        return slot;
    }

    /// <summary>Single slots are not taken back: every slot of the room comes back when its contract ends.</summary>
    public void ReturnWorkPos(AbstractFsmRole role)
    {
    }

    public Transform GetSleepPos(int index) => sleepMovePos[index];

    public Transform GetSleepLiePos(int index) => sleepLiePos[index];

    /// <summary>Takes the first free bed; none when every bed is taken.</summary>
    public int? GetFreeSleepPosIndex()
    {
        if (_canUseSleepPos.Count == 0) return null;
        var bed = _canUseSleepPos[0];
        _canUseSleepPos.RemoveAt(0);
        return bed;
    }

    public void ReturnSleepPos(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        _canUseSleepPos.Add(role.GetSleepPosIndex());
    }

    /// <summary>
    /// The contract has ended: every work slot and bed is free again, and no equipment counts as idle any more. The
    /// dismissed crew's trapped workers send no word when they are well (they leave), so their marks go here; the next
    /// contract's staff are trapped afresh.
    /// </summary>
    public void SignOff()
    {
        _accidentEquipId.Clear();
        ResetSlots();
    }

    /// <summary>The number of workbenches in the room's table, whatever their level.</summary>
    public int GetWorkBenchCount()
    {
        var count = 0;
        foreach (var (_, entry) in EquipIdToIndex_Lv_Type ?? [])
            if (entry.Type == G.EquipmentType.WorkBench) count++;
        return count;
    }

    /// <summary>The equipment of a type with the lowest level; the first in table order among equals.</summary>
    /// <exception cref="InvalidOperationException">The room has no equipment of that type.</exception>
    public int GetMinEquipIdByType(int type)
    {
        int? best = null;
        var bestLevel = int.MaxValue;
        foreach (var (id, entry) in EquipIdToIndex_Lv_Type ?? [])
        {
            if (entry.Type != type || entry.Level >= bestLevel) continue;
            best = id;
            bestLevel = entry.Level;
        }
        return best ?? throw new InvalidOperationException($"Room {curRoomKey} has no equipment of type {type}.");
    }

    /// <summary>The model of the built console whose slot the role holds; none when there is none.</summary>
    public Entity? GetConsole(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var benches = GetWorkBenchCount();
        foreach (var (id, entry) in EquipIdToIndex_Lv_Type ?? [])
            if (entry.Type == G.EquipmentType.Machine && entry.Level > 0 && benches + entry.Index == role.GetWorkPosIndex())
                return EquipTypeToGo.GetValueOrDefault(id);
        return null;
    }

    /// <summary>Rebuilds the free work slots: every built bench and console whose slot is not handed out.</summary>
    private void InitWorkPos()
    {
        if (EquipIdToIndex_Lv_Type is null) return;
        _canUseWorkPos.Clear();
        var benches = GetWorkBenchCount();
        foreach (var (id, entry) in EquipIdToIndex_Lv_Type)
        {
            if (entry.Level <= 0) continue;
            var slot = entry.Type switch
            {
                G.EquipmentType.WorkBench => entry.Index,
                G.EquipmentType.Machine => benches + entry.Index,
                _ => -1,
            };
            if (slot >= 0 && !_usedWorkPos.Contains(slot)) _canUseWorkPos[slot] = id;
        }
    }

    private void ResetSlots()
    {
        _usedWorkPos.Clear();
        _canUseSleepPos.Clear();
        _canUseSleepPos.AddRange(Enumerable.Range(0, sleepMovePos.Length));
        InitWorkPos();
    }

    // ---- storm and accidents ----

    /// <summary>Shows or hides the windstorm barrier; a hidden barrier's dig is reset.</summary>
    public void ShowBarrier(bool isShow)
    {
        if (barrier == null) return;
        barrier.SetActive(isShow);
        if (!isShow) barrier.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.SetBlendShapeWeight(0, 0);
    }

    /// <summary>Whether the windstorm barrier blocks the room.</summary>
    public bool IsBlocking() => barrier != null && barrier.ActiveInHierarchy;

    /// <summary>A worker of this room was trapped (its equipment stops earning) or is well again.</summary>
    public void OnRoleAccident(RoleAccidentEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.RoomId != curRoomKey) return;
        if (!e.HasAccident) _accidentEquipId.Remove(e.EquipId);
        else if (!_accidentEquipId.Contains(e.EquipId)) _accidentEquipId.Add(e.EquipId);
        ReCalculateAddition();
    }

    /// <summary>Gives the contract the equipment's earnings, less those of trapped staff, as a whole number.</summary>
    private void ReCalculateAddition()
    {
        var sum = 0f;
        foreach (var earning in _ticketAdditionDic.Values) sum += earning;
        foreach (var id in _accidentEquipId)
            if (_ticketAdditionDic.TryGetValue(id, out var earning)) sum -= earning;
        this.GetSystem<ProjectSystem>().SetRoomContractAddition(curRoomKey, (int)sum);
    }
}
