using System.Numerics;
using Foundation.Architecture;
using Game.UI;

namespace Game.World.Roles.States;

/// <summary>
/// The run to a free toilet under a toilet bubble; with every toilet taken the toilet room sends the role into its line
/// instead (target Queue), and the set takes it there.
/// </summary>
public class GotoToiletPos : AbstractRunState
{
    public const string BubbleIcon = "sy_bg12";

    /// <summary>Where the bubble and the bar sit over the role, and how long the bubble shows unless removed earlier.</summary>
    public static readonly Vector3 WidgetOffset = new(0, 3, 0);
    public const float BubbleSeconds = 5f;

    public override void SetTargetPos(AbstractFsmRole role)
    {
        StaffPlaces.ToiletRoom.TryGetToiletPos(role);
        role.FsmData.FollowIcon = BubbleIcon;
        GetArchitecture().SendEvent(new CreatRoleStateFollowUIData { Role = role, Type = FollowUIType.None, Offset = WidgetOffset, SumTime = BubbleSeconds });
    }

    public override void SetNavMeshMask(AbstractFsmRole role) => AreaMask = StaffAreas.GroundAndOpenDoors();
}
