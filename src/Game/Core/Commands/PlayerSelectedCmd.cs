using Foundation.Architecture;
using Game.Core.Models;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>
/// The avatar is chosen: the name and the role id are kept in the user file, which is written at once, and the boss
/// steps in at its seat and runs every frame from then on.
/// </summary>
public sealed class PlayerSelectedCmd(string roleId, string name) : AbstractCommand
{
    private readonly string _roleId = roleId;
    private readonly string _name = name;

    protected override void OnExecute()
    {
        var user = this.GetModel<UserModel>()!;
        user.PlayerName = _name;
        user.PlayerRoleID = _roleId;
        user.Save();
        var boss = this.GetSystem<BossSystem>();
        boss.CreatBoss();
        boss.SubscribeUpdate();
    }
}
