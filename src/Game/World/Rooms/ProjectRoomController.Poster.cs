using Engine.Core;
using Engine.Rendering;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Systems;

namespace Game.World.Rooms;

public partial class ProjectRoomController
{
    /// <summary>The contract of this room changed: its poster is redrawn.</summary>
    public void RefreshContractSignState(RefreshContractSignState e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.RoomId == curRoomKey) AfterRefreshUnlockState();
    }

    /// <summary>
    /// The poster by contract state: without a contract (or in any state not below) the plain poster and the sign area,
    /// which opens the room panel; a project ready to level up its type's poster and the level-up area; a contract that
    /// has run out its type's poster and the sign area, which offers renewal; a running contract its type's poster and
    /// nothing to click.
    /// </summary>
    protected override void AfterRefreshUnlockState()
    {
        Show(signinPanel, false);
        Show(levelUpPanel, false);
        var projects = this.GetSystem<ProjectSystem>();
        var roomId = curRoomKey;
        var project = projects.GetRoomContractProjectId(roomId);
        var state = project == -1 ? G.ProjectContractState.CanSign : projects.GetContractState(project);
        switch (state)
        {
            case G.ProjectContractState.Upgrade:
                SetPoster(PosterOfType(projects));
                Show(levelUpPanel, true);
                OnClick(levelUpPanel, () => GetArchitecture().SendCommand(new OpenUIProjectUpgradeCmd(roomId, project)));
                break;
            case G.ProjectContractState.Timeout:
                SetPoster(PosterOfType(projects));
                Show(signinPanel, true);
                OnClick(signinPanel, () => GetArchitecture().SendCommand(new OpenUIProjectReContractCmd(roomId)));
                break;
            case G.ProjectContractState.Signing:
                SetPoster(PosterOfType(projects));
                break;
            default:
                SetPoster(RoomListController.Instance?.roomPostFrameMat0);
                Show(signinPanel, true);
                OnClick(signinPanel, () => GetArchitecture().SendCommand(new OpenUIRoomPanelCmd(roomId, 0)));
                break;
        }
        ReCalculateAddition();
    }

    private Material? PosterOfType(ProjectSystem projects)
    {
        var registry = RoomListController.Instance;
        if (registry == null) return null;
        return projects.GetRoomContractProjectType(curRoomKey) == 1 ? registry.roomPostFrameMat1 : registry.roomPostFrameMat2;
    }

    private void SetPoster(Material? material)
    {
        if (poserIcon != null && material is not null) poserIcon.Material = material;
    }
}
