using Foundation.Architecture;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>A staff member's toilet urge came: the staff system gives it the toilet target.</summary>
public sealed class RoleGotoToiletCmd(int uid) : AbstractCommand
{
    private readonly int _uid = uid;

    protected override void OnExecute() => this.GetSystem<StaffSystem>().GotoToilet(_uid);
}
