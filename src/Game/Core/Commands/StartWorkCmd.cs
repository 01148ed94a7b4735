using Foundation.Architecture;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>08:00: every staff member goes to work.</summary>
public sealed class StartWorkCmd : AbstractCommand
{
    protected override void OnExecute() => this.GetSystem<StaffSystem>().AllStaffStartWork();
}
