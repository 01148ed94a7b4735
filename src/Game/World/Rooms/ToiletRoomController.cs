using Engine.Core;
using Engine.Mathematics;
using Game.Core.Config;
using Game.Core.Constants;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>
/// The toilet room (103): hands out free toilets at random and sends everyone else into its waiting line. A toilet
/// exists for the hand-out once its model has loaded, that is once it has a level.
/// </summary>
public class ToiletRoomController : BaseRoomController
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Where a role stands to use toilet i (its index among the toilets).</summary>
    public Transform[] toiletPos = [];

    /// <summary>The room's waiting line.</summary>
    public QueueObject? waitToiletQueue;
#pragma warning restore CA1051

    // Toilet index to whether it is in use, in the order the toilets loaded.
    private readonly OrderedDictionary<int, bool> _toiletUseState = [];
    // Role uid to the toilet it holds.
    private readonly Dictionary<int, int> _toiletUsedIndex = [];
    private readonly List<int> _free = [];

    protected override void SetEquipTypeToPath()
    {
        MapEquipType(G.EquipmentType.Toilet, "ActiveRoot/Equip/Toilet", true);
        MapEquipType(G.EquipmentType.Wash, "ActiveRoot/Equip/Washbasin", true);
        MapEquipType(G.EquipmentType.Trash, "ActiveRoot/Equip/TrashCan", true);
    }

    protected override void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType)
    {
        ArgumentNullException.ThrowIfNull(equipData);
        InstantiateEquipModel(equipData, index, eventType == RoomEventType.EquipUpdate);
        if (equipData.Type == G.EquipmentType.Toilet) _toiletUseState.TryAdd(index, false);
    }

    /// <summary>
    /// Gives the role one of the free toilets, drawn at random, as its target and holds it for the role; with none free
    /// the role is sent into the line (target Queue) and its target position stays. True when a toilet was given.
    /// </summary>
    public bool TryGetToiletPos(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        _free.Clear();
        foreach (var (index, inUse) in _toiletUseState)
            if (!inUse) _free.Add(index);
        if (_free.Count == 0)
        {
            role.FsmData.QueueObj = waitToiletQueue;
            role.SetRoleBehaviorTarget(RoleBehaviorTarget.Queue);
            return false;
        }
        var toilet = _free[EngineRandom.Range(0, _free.Count)];
        role.SetTargetPos(toiletPos[toilet]);
        _toiletUseState[toilet] = true;
        _toiletUsedIndex[role.GetUid()] = toilet;
        return true;
    }

    /// <summary>Whether a toilet is free.</summary>
    public bool HasToiletPos()
    {
        foreach (var (_, inUse) in _toiletUseState)
            if (!inUse) return true;
        return false;
    }

    /// <summary>Frees the toilet the role holds; nothing (false) when it holds none.</summary>
    public bool ReturnToiletPos(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        if (!_toiletUsedIndex.Remove(role.GetUid(), out var toilet)) return false;
        _toiletUseState[toilet] = false;
        return true;
    }
}
