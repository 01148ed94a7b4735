using System.Numerics;
using Foundation.Architecture;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;

namespace Game.World.Roles.States;

/// <summary>
/// A rescued carrier recovering in its bed under a progress bar, in the sleeping pose it was laid down in. However the
/// recovery ends (a leave target ends it at once), the carrier is well again and leaves the saved list of trapped staff.
/// </summary>
public class RecoverState : AbstractDoingState
{
    public const string TimeKey = "RecoverTime";
    public const string BarIcon = "sy_bg14";
    public const string ProgressBar = "sy_jdt02";

    // Read once with the role's states; a changed table reaches only roles created after it.
    private readonly float _recoverTime = GlobalSeconds.Read(TimeKey);

    public float RecoverTime => _recoverTime;

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        GetArchitecture().SendEvent(new CreatProgressFollowUIData
        {
            Obj = role.Transform,
            Offset = Vector3.Zero,
            SumTime = _recoverTime,
            IconName = BarIcon,
            ProgressFollowName = ProgressBar,
        });
    }

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(_recoverTime);

    public override void OnExitState(AbstractFsmRole role)
    {
        var d = role.FsmData;
        GetArchitecture().SendEvent(new RecycleProgressFollowUIData { Obj = role.Transform });
        if (role.IsBehaviorTarget(RoleBehaviorTarget.OnTheBed)) role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
        var leaving = IsLeaveTarget(d.BehaviorTarget);
        // At night a carrier that stays goes back to bed; one on its way out keeps its way out.
        if (!leaving && this.GetSystem<TimeSystem>().NowGameTime.Hour is >= 0 and <= 7) role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToBed);
        d.IsAccident = false;
        d.IsDig = false;
        if (!leaving) GetArchitecture().SendEvent(new RoleAccidentEvent { RoomId = d.RoomId, EquipId = d.EquipId, HasAccident = false });
        this.GetModel<WindstormSaveModel>()!.RemoveNeedDigRole(d.RoomId, d.EquipId);
    }

    private static bool IsLeaveTarget(RoleBehaviorTarget target) =>
        target is RoleBehaviorTarget.OnTheBedAndLeave or RoleBehaviorTarget.OnTheBedAndArrive or RoleBehaviorTarget.GoToLeavePos;
}
