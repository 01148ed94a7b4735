using Foundation.Architecture;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>00:00: every staff member goes to bed.</summary>
public sealed class StopWorkCmd : AbstractCommand
{
    protected override void OnExecute() => this.GetSystem<StaffSystem>().AllStaffStopWork();
}
