using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>Draws a new signable list; with <c>needResetTime</c> the list's refresh cooldown starts again first.</summary>
public sealed class RefreshProjectListCmd(bool needResetTime) : AbstractCommand
{
    private readonly bool _needResetTime = needResetTime;

    protected override void OnExecute()
    {
        if (_needResetTime)
            this.GetModel<ProjectModel>()!.ListRefreshCooldown.Value = (int)(GlobalTemplateData.Instance?.Tem("RefreshProjectListTime")?.g_num ?? 0);
        this.GetSystem<ProjectSystem>().RefreshSignListData();
    }
}
