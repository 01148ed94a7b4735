using Engine.Core;
using Foundation.Architecture;
using Game.Core.Config;
using Game.UI;

namespace Game.World.Roles.States;

/// <summary>
/// The visit: the configured toilet time under a progress bar, with the closing animation just before the end. Leaving
/// it, however early, frees the toilet and opens the cabin door, and gives back a leave target the visit overwrote.
/// </summary>
public class ToiletingState : AbstractDoingState
{
    public const string TimeKey = "ToiletUseTime";
    public const string ProgressBar = "sy_jdt03";
    public const float EndAnimationSeconds = 0.667f;

    // Read once with the role's states; a changed table reaches only roles created after it.
    private readonly float _toiletTime = ReadToiletTime();

    public float ToiletTime => _toiletTime;

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        GetArchitecture().SendEvent(new RecycleRoleStateFollowData { Uid = role.GetUid() });
        GetArchitecture().SendEvent(new CreatProgressFollowUIData
        {
            Obj = role.Transform,
            Offset = GotoToiletPos.WidgetOffset,
            SumTime = _toiletTime,
            ProgressFollowName = ProgressBar,
        });
    }

    public override void CalculateAniTime(AbstractFsmRole role)
    {
        role.SetStateDurationTime(_toiletTime);
        role.FsmData.PlayEndAniTime = EndAnimationSeconds;
    }

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.ToiletingStart, 1);

    public override void PlayStateEndAni(AbstractFsmRole role)
    {
        base.PlayStateEndAni(role);
        role.PlayAnim(RoleAnimName.ToiletingEnd, 1);
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (role.IsBehaviorTarget(RoleBehaviorTarget.GoToToilet)) role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
        StaffPlaces.ToiletRoom.ReturnToiletPos(role);
        if (d.Door != null) d.Door.OpenDoor();
        GetArchitecture().SendEvent(new RecycleProgressFollowUIData { Obj = role.Transform });
        // A dismissal or a plane that came while the urge was being answered still takes the role away after the visit.
        if (d.IsFire) role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        if (d.IsArrive) role.SetRoleBehaviorTarget(RoleBehaviorTarget.LeavePlaneArrive);
    }

    private static float ReadToiletTime()
    {
        var row = GlobalTemplateData.Instance?.Tem(TimeKey);
        if (row is not null) return row.g_num;
        Log.Error($"GlobalTemplateData has no row \"{TimeKey}\"; toilet visits end at once.");
        return 0f;
    }
}
