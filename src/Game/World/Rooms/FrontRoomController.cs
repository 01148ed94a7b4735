using Engine.Core;
using Game.Core.Config;

namespace Game.World.Rooms;

/// <summary>
/// A front room with ticket lines and a ticket time. The base has none: no row lists one and nothing asks its queries,
/// which are kept for a scene that places one.
/// </summary>
public class FrontRoomController : BaseRoomController
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The ticket lines placed in the scene.</summary>
    public List<QueueObject> queueObjects = [];

    /// <summary>Positions of the front room's workers.</summary>
    public Transform[] rolePos = [];
#pragma warning restore CA1051

    private float _buyTicketTime = 1f;
    private float _buyTicketBaseTime;
    // Subtracted from the base ticket time; nothing fills these three yet.
    private readonly Dictionary<int, float> _earningAddition = [];
    private readonly Dictionary<int, int> _workPos = [];
    private readonly List<QueueObject> _canUseQueueObjects = [];

    /// <summary>Seconds a ticket takes; 0 after the first load until the next model load.</summary>
    public float BuyTicketTime => _buyTicketTime;

    public override void Init()
    {
        base.Init();
        if (curRoomData is not null && CanInitEquip)
            _buyTicketBaseTime = GlobalTemplateData.Instance?.Tem("BuyTicketTime")?.g_num ?? 0f;
    }

    protected override void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType)
    {
        InstantiateEquipModel(equipData, index, eventType == RoomEventType.EquipUpdate);
        var time = _buyTicketBaseTime - _earningAddition.Values.Sum();
        _buyTicketTime = time > 0 ? time : 0;
    }

    public QueueObject GetQueueObject(int index) => _canUseQueueObjects[index];

    public int GetMinPersonCountQueueIndex() => GetMinCountQueueIndex();

    /// <summary>The line with the fewest members, the earliest among equals; 0 without lines.</summary>
    public int GetMinCountQueueIndex()
    {
        var best = 0;
        for (var i = 1; i < _canUseQueueObjects.Count; i++)
            if (_canUseQueueObjects[i].GetInQueueRoleCount() < _canUseQueueObjects[best].GetInQueueRoleCount()) best = i;
        return best;
    }

    public Transform GetWorkPos(int equipId) => rolePos[_workPos.GetValueOrDefault(equipId)];
}
