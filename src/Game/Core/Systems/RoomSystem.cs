using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Utils;

namespace Game.Core.Systems;

/// <summary>
/// The state of every room: locked, being built or open, the level of each piece of equipment and the room's own
/// experience and level. Every equipment level set gives the room experience; a completed room level raises the game
/// level.
/// </summary>
public class RoomSystem : AbstractSystem, IRoomSystem
{
    private RoomModel _model = null!;

    protected override void OnInit()
    {
        _model = this.GetModel<RoomModel>()!;
        InitAllRoomState();
    }

    private Dictionary<int, RoomData> Rooms => _model.RoomInfos;

    /// <summary>
    /// Opens the rooms that are open from the start and gives their starting equipment level 1; on later runs the
    /// levels are found set and nothing changes.
    /// </summary>
    public virtual void InitAllRoomState()
    {
        foreach (var row in RoomTemplateData.Instance?.Arr() ?? [])
        {
            if (!row.Unlock) continue;
            var roomId = RoomId(row);
            UnlockRoom(roomId);
            foreach (var equipId in StartingEquipment(row))
                if (GetEquipmentLevel(roomId, equipId) <= 0) SetRoomEquipLevel(roomId, equipId, 1);
        }
    }

    /// <summary>Starts building a room: state Build with the table's seconds, starting equipment at level 1; written.</summary>
    public virtual void BuildRoom(int roomId)
    {
        var row = RoomRow(roomId);
        var data = RecordOrNew(roomId);
        data.roomState = G.RoomState.Build;
        data.unlockTime.Value = row.UnlockTime;
        FirstInitRoomEquipment(row);
    }

    /// <summary>Opens a room at once (not written: the next write of the room file carries it).</summary>
    public virtual void UnlockRoom(int roomId)
    {
        var data = RecordOrNew(roomId);
        data.roomState = G.RoomState.Unlock;
        data.unlockTime.Value = 0;
    }

    /// <summary>The one-second step of the per-second tick.</summary>
    public void UpdateRoomBuilding() => UpdateRoomBuilding(1);

    /// <summary>
    /// Subscribes the one-second step to the scene driver's per-second event. The scene driver subscribes it itself at
    /// its start, so nothing calls this; a call would count builds down twice a second.
    /// </summary>
    public void OnSceneInit()
    {
        var main = GameMain.Instance;
        if (main != null) main.GameMainEvent_Second += UpdateRoomBuilding;
    }

    /// <summary>
    /// Counts every build down by the whole seconds of <paramref name="time"/>; a build at 0 opens, and the room file is
    /// written once when any room opened. A build that has no seconds left (a table time of 0) opens at this step.
    /// </summary>
    public virtual void UpdateRoomBuilding(float time)
    {
        var seconds = (int)time;
        var opened = false;
        foreach (var data in Rooms.Values.ToArray())
        {
            if (data.roomState != G.RoomState.Build) continue;
            if (data.unlockTime.Value > 0) data.unlockTime.Value -= seconds;
            if (data.unlockTime.Value > 0) continue;
            data.unlockTime.Value = 0;
            UnlockRoom(data.roomID);
            opened = true;
        }
        if (opened) _model.Save();
    }

    /// <summary>A room's state; a room without a record is locked.</summary>
    public virtual int GetRoomState(int roomId) => Rooms.TryGetValue(roomId, out var d) ? d.roomState : G.RoomState.Lock;

    public virtual RoomData? GetRoomData(int roomId) => Rooms.GetValueOrDefault(roomId);

    /// <summary>An equipment's level, 0 when the room or the equipment has none.</summary>
    public virtual int GetEquipmentLevel(int roomId, int equipId) =>
        Rooms.TryGetValue(roomId, out var d) ? d.equipmentLevel.GetValueOrDefault(equipId) : 0;

    /// <summary>Sets an equipment's level, gives the room its experience (maybe a room and game level) and writes.</summary>
    public virtual void SetRoomEquipLevel(int roomId, int equipId, int level)
    {
        RecordOf(roomId).equipmentLevel[equipId] = level;
        AddRoomExpWhenEquipUpgrade(roomId, equipId);
        _model.Save();
    }

    /// <summary>
    /// Adds the experience an equipment gives at the room's level. A gain that completes the level raises the room
    /// one level (never more in one call; the surplus waits for the next gain) and the game level with it; at the last
    /// room level such a gain is lost.
    /// </summary>
    protected virtual void AddRoomExpWhenEquipUpgrade(int roomId, int equipId)
    {
        var data = RecordOf(roomId);
        var gain = GetRoomCurLevelEquipAddExp(roomId, data.level - 1, equipId);
        var n = GetRoomIsMaxLevel(roomId, data.level);
        var total = data.exp.Value + gain;
        if (total < data.maxExp)
        {
            data.exp.Value = total;
            return;
        }
        if (data.level >= n - 1) return;
        var oldMaxExp = data.maxExp;
        data.level += 1;
        this.GetSystem<UserDataSystem>().UpgradeGameLevel();
        data.maxExp = GameUtil.GetRoomCurLevelMaxExp(roomId, data.level);
        data.exp.Value = total - oldMaxExp;
        this.SendEvent(new OnEquipLevelUpGameLevel());
    }

    /// <summary>The room experience an equipment's level-up gives at a room level counted from 0 (the last entry beyond).</summary>
    protected virtual int GetRoomCurLevelEquipAddExp(int roomId, int roomLevel, int equipId)
    {
        var progress = ConfigLists.Ints(EquipRow(equipId).Progress);
        return progress.Count == 0 ? 0 : progress[Math.Clamp(roomLevel, 0, progress.Count - 1)];
    }

    /// <summary>The number of entries of the room's experience curve (the level is not used).</summary>
    protected virtual int GetRoomIsMaxLevel(int roomId, int level) => ConfigLists.Ints(ProgressRow(roomId).Values).Count;

    /// <summary>Experience within the level over the experience that completes it.</summary>
    public virtual float GetRoomExpPercent(int roomId)
    {
        var data = RecordOf(roomId);
        return (float)data.exp.Value / data.maxExp;
    }

    /// <summary>The room's listed workbenches and consoles that are built (level above 0).</summary>
    public virtual int GetRoomSeatCount(int roomId) =>
        CountBuilt(roomId, t => t is G.EquipmentType.WorkBench or G.EquipmentType.Machine);

    public virtual int GetRoomWorkBenchCount(int roomId) => CountBuilt(roomId, t => t == G.EquipmentType.WorkBench);

    public virtual int GetRoomConsoleCount(int roomId) => CountBuilt(roomId, t => t == G.EquipmentType.Machine);

    /// <summary>The ids of the open rooms in record order.</summary>
    public virtual List<int> GetUnlockedRoomIds() =>
        [.. Rooms.Values.Where(d => d.roomState == G.RoomState.Unlock).Select(d => d.roomID)];

    /// <summary>
    /// The summed levels of the listed equipment over the number of their price entries, at most 1; 0 without a
    /// record or without listed equipment.
    /// </summary>
    public virtual float GetRoomCompletionPercent(int roomId)
    {
        if (!Rooms.TryGetValue(roomId, out var data)) return 0;
        var equipIds = ConfigLists.Ints(RoomRow(roomId).Equipments);
        if (equipIds.Count == 0) return 0;
        var levels = 0;
        var entries = 0;
        foreach (var equipId in equipIds)
        {
            levels += data.equipmentLevel.GetValueOrDefault(equipId);
            var row = EquipRow(equipId);
            entries += ConfigLists.Ints(row.LevelUpMoney).Count + ConfigLists.Ints(row.LevelUpDiamond).Count;
        }
        return Math.Min(1f, (float)levels / (entries == 0 ? 1 : entries));
    }

    // Workers by equipment were planned for the room records; the staff system keeps its own.
    public virtual int GetRoomStaffId(int roomId, int equipmentId) =>
        Rooms.TryGetValue(roomId, out var d) ? d.workerIDs.GetValueOrDefault(equipmentId) : 0;

    public virtual void DispatchStaff(int staffId, int roomId, int equipmentId) => RecordOf(roomId).workerIDs[equipmentId] = staffId;

    public virtual void FireStaff(int staffId, int roomId, int equipmentId) => RecordOf(roomId).workerIDs[equipmentId] = -1;

    // ---- helpers ----

    /// <summary>Gives the room's starting equipment level 1, whatever its level was, then writes.</summary>
    private void FirstInitRoomEquipment(RoomTemplate row)
    {
        var roomId = RoomId(row);
        foreach (var equipId in StartingEquipment(row)) SetRoomEquipLevel(roomId, equipId, 1);
        _model.Save();
    }

    private static IEnumerable<int> StartingEquipment(RoomTemplate row) =>
        ConfigLists.Ints(row.Equipments).Where(id => RoomEquipTemplateData.Instance?.Tem(ConfigLists.Key(id)) is { Unlock: true });

    private int CountBuilt(int roomId, Func<int, bool> type)
    {
        var count = 0;
        foreach (var equipId in ConfigLists.Ints(RoomRow(roomId).Equipments))
            if (GetEquipmentLevel(roomId, equipId) > 0 && type(EquipRow(equipId).Type)) count++;
        return count;
    }

    private RoomData RecordOrNew(int roomId)
    {
        if (!Rooms.TryGetValue(roomId, out var data)) Rooms[roomId] = data = _model.GetNewRoomData(roomId);
        return data;
    }

    private RoomData RecordOf(int roomId) =>
        Rooms.GetValueOrDefault(roomId) ?? throw new InvalidOperationException($"Room {roomId} has no record; it was never built or opened.");

    private static int RoomId(RoomTemplate row) => int.Parse(row.key, System.Globalization.CultureInfo.InvariantCulture);

    private static RoomTemplate RoomRow(int roomId) =>
        RoomTemplateData.Instance?.Tem(ConfigLists.Key(roomId)) ?? throw new InvalidDataException($"RoomTemplateData has no room {roomId}.");

    private static RoomEquipTemplate EquipRow(int equipId) =>
        RoomEquipTemplateData.Instance?.Tem(ConfigLists.Key(equipId)) ?? throw new InvalidDataException($"RoomEquipTemplateData has no equipment {equipId}.");

    private static RoomProgressTemplate ProgressRow(int roomId)
    {
        var room = RoomRow(roomId);
        return RoomProgressTemplateData.Instance?.Tem(room.ProgressId)
            ?? throw new InvalidDataException($"RoomProgressTemplateData has no row \"{room.ProgressId}\" (room {roomId}).");
    }
}
