using Foundation.Architecture;
using Game.Core.Models;
using Game.UI;
using Game.World.Roles;

namespace Game.Core.Systems;

/// <summary>
/// The player's own character, the boss: made once an avatar is chosen, stepped every frame after the staff, and
/// handed its rescue jobs after a windstorm one at a time: blocked theatre rooms first, then greenhouse doors, then
/// trapped staff.
/// </summary>
public sealed class BossSystem : AbstractSystem
{
    private Boss? _boss;
    private GameMain? _updatedBy;

    /// <summary>The boss, or none until an avatar is chosen.</summary>
    public Boss? Boss => _boss;

    protected override void OnInit()
    {
    }

    /// <summary>Scene start: without a chosen avatar the avatar choice opens; otherwise the boss steps in and runs.</summary>
    public void TryCreateBoss()
    {
        if (this.GetSystem<UserDataSystem>().IsNeedSelectPlayer())
        {
            this.GetSystem<UISystem>().Open<UIPlayerSelectPanel>();
            return;
        }
        CreatBoss();
        SubscribeUpdate();
    }

    /// <summary>Makes the boss from the chosen avatar's role row.</summary>
    public void CreatBoss()
    {
        var roleId = this.GetModel<UserModel>()!.PlayerRoleID ?? string.Empty;
        _boss = this.GetSystem<RoleSystem>().CreatRole<Boss>(new BossData { RoleId = roleId });
    }

    /// <summary>Adds <see cref="Update"/> to the scene driver's per-frame event, once per scene driver.</summary>
    public void SubscribeUpdate()
    {
        var main = GameMain.Instance;
        if (main == null || ReferenceEquals(main, _updatedBy)) return;
        _updatedBy = main;
        main.GameMainEvent_Update += Update;
    }

    /// <summary>The boss's step, then its next job when it has none.</summary>
    public void Update()
    {
        if (_boss == null) return;
        _boss.Doing();
        CheckNeedDig();
    }

    /// <summary>Whether a target is one of the three dig jobs.</summary>
    public static bool IsDigJob(RoleBehaviorTarget target) =>
        target is RoleBehaviorTarget.GoToDigRole or RoleBehaviorTarget.GoToDigCommonRoom or RoleBehaviorTarget.GoToDigRoom;

    /// <summary>
    /// Hands out the next dig job while none is in progress; each query takes its job out of the storm's pending
    /// lists, so a job is handed out once.
    /// </summary>
    public void CheckNeedDig()
    {
        if (_boss == null) return;
        var d = _boss.FsmData;
        if (IsDigJob(d.BehaviorTarget)) return;
        var storm = this.GetSystem<WindstormSystem>();
        var room = storm.GetNeedDigRoomId();
        if (room != -1)
        {
            d.BehaviorTarget = RoleBehaviorTarget.GoToDigRoom;
            d.RoomId = room;
            return;
        }
        var door = storm.GetNeedDigCommonRoomIndex();
        if (door != -1)
        {
            d.BehaviorTarget = RoleBehaviorTarget.GoToDigCommonRoom;
            d.RoomId = door;
            return;
        }
        var trapped = storm.GetNeedDigRole();
        if (trapped == null) return;
        d.BehaviorTarget = RoleBehaviorTarget.GoToDigRole;
        d.NeedHelpRole = trapped;
    }
}
