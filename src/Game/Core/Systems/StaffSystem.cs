using Foundation.Architecture;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.Core.Systems;

/// <summary>Owns every live staff member: runs their state machines each frame and steers them through their targets.</summary>
public sealed class StaffSystem : AbstractSystem
{
    // In the order the staff were placed, which the room queries keep.
    private readonly OrderedDictionary<int, AbstractFsmRole> _staffs = [];
    private readonly List<int> _passUids = [];

    protected override void OnInit()
    {
    }

    /// <summary>
    /// Places one staff member in the scene and keeps it under its new uid. A member restored from the save shows its
    /// head and hides its helmet; one brought by plane keeps its model's own.
    /// </summary>
    public AbstractFsmRole? CreatRoomStaff(StaffData data)
    {
        var role = this.GetSystem<RoleSystem>().CreatRole<Staff>(data);
        if (role == null) return null;
        _staffs[data.Uid] = role;
        if (!data.PlaneCreat)
        {
            GameUtil.FindChildByName(role.Transform, "head")?.Entity.SetActive(true);
            GameUtil.FindChildByName(role.Transform, "helmet")?.Entity.SetActive(false);
        }
        return role;
    }

    /// <summary>The frame's pass over a snapshot of the uids: staff marked for removal go, every other one takes its step.</summary>
    public void Update()
    {
        _passUids.Clear();
        _passUids.AddRange(_staffs.Keys);
        foreach (var uid in _passUids)
        {
            if (!_staffs.TryGetValue(uid, out var role)) continue;
            if (role.RoleData.NeedDestroy)
            {
                role.Destroy();
                _staffs.Remove(uid);
                continue;
            }
            role.Doing();
        }
    }

    /// <summary>The live staff member with that uid is sent to the toilet.</summary>
    public void GotoToilet(int uid)
    {
        if (_staffs.TryGetValue(uid, out var role)) role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToToilet);
    }
}
