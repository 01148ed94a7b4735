using Engine.Core;
using Engine.Mathematics;
using Game.Core.Config;

namespace Game.World.Rooms;

/// <summary>
/// A waiting room with watch places handed out at random. The base has none: no row lists one and nothing asks its
/// queries, which are kept for a scene that places one.
/// </summary>
public class WaitingRoomController : BaseRoomController
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The watch places.</summary>
    public Transform[] watchPos = [];
#pragma warning restore CA1051

    private int waitCount;
    private List<int>? canWaitPos;

    public override void Init()
    {
        base.Init();
        if (curRoomData is not null && CanInitEquip) InitCanWaitPos();
    }

    protected override void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType) =>
        InstantiateEquipModel(equipData, index, eventType == RoomEventType.EquipUpdate);

    public void InitCanWaitPos() => canWaitPos ??= [.. Enumerable.Range(0, watchPos.Length)];

    /// <summary>Takes a free place at random; 0 when none is free.</summary>
    public int GetWaitPos()
    {
        InitCanWaitPos();
        if (canWaitPos!.Count == 0) return 0;
        var at = EngineRandom.Range(0, canWaitPos.Count);
        var place = canWaitPos[at];
        canWaitPos.RemoveAt(at);
        return place;
    }

    public int GetRolePosIndex() => waitCount < watchPos.Length ? GetWaitPos() : 0;

    public void AddRole() => waitCount++;

    public void RemoveRole(int index)
    {
        waitCount--;
        canWaitPos?.Add(index);
    }

    public bool HasRemainingPosition() => waitCount < watchPos.Length;

    public Transform GetWorkPos(int index) => watchPos[index];

    /// <summary>Watch places are given by index (<see cref="GetWorkPos"/>); there is no place without one.</summary>
    public Transform? GetWatchPos() => null;
}
