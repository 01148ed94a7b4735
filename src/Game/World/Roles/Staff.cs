using Engine.Core;
using Foundation.Architecture;
using Game.Core.Systems;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.World.Roles;

/// <summary>
/// A staff member: born where its plane lands, or, restored from the save, in its bed at night and in its room by day;
/// its state set follows its kind of work.
/// </summary>
public sealed class Staff : AbstractFsmRole
{
    public override void DisposeEngineComponent()
    {
        base.DisposeEngineComponent();
        Entity.PutOnWorkerLayer();
    }

    public override void InitBirthPos()
    {
        var d = FsmData;
        Transform? place;
        if (d.PlaneCreat) place = RoomListController.Instance?.planeArrivePos;
        else
        {
            var room = RoomListController.GetRoom<ProjectRoomController>(d.RoomId);
            place = IsSleepTime() ? room?.GetSleepLiePos(d.SleepPosIndex) : room?.initCreatPos;
        }
        if (place == null)
        {
            Log.Error($"Staff {d.RoleId} of room {d.RoomId} has no place to be born at; it stays where its model was made.");
            return;
        }
        this.InitRolePos(place);
    }

    public override void InitRoleState()
    {
        var d = FsmData;
        AbstractStateArray set = d.RoleWorkType switch
        {
            RoleWorkType.OilField => new WorkInOutOilStaffStateArray(),
            RoleWorkType.ForcingHouse => new WorkInOutStaffStateArray(),
            _ => new WorkInRoomStaffStateArray(),
        };
        currentStateArray = set;
        set.Init();
        if (d.PlaneCreat)
        {
            // Off the plane: idle first, then the first tick sends it running to work, or to bed at night.
            CurrentState = set.Idle;
            CurrentState.OnEnterState(this);
            this.SetRoleBehaviorTarget(IsSleepTime() ? RoleBehaviorTarget.RunToBed : RoleBehaviorTarget.RunToWork);
            return;
        }
        CurrentState = set.GetStartState();
        CurrentState.OnEnterState(this);
    }

    private bool IsSleepTime() => this.GetSystem<TimeSystem>().GetNowTimeType() is TimeType.NightOff or TimeType.Dawn;
}
