/*
 * Contracts are keyed by room and levels by project, so a project's level and experience outlive
 * the contract that earned them.
 */
using Foundation.Architecture;
using Game.Core.Models;

namespace Game.Core.Systems;

/// <summary>The contract economy: signing, ending and querying contracts, project levels and the signable list.</summary>
public interface IProjectSystem : ISystem
{
    void CommitContract(int mRoomId, int mProjectId);

    void DischargeContract(int roomId);

    int GetContractProjectFares(int roomId);

    int GetContractLifeTime(int roomId);

    int GetContractState(int curProjectId);

    /// <summary>
    /// True haveEnoughSeat means too few seats: it yields NeedSeat, unless this room's own contract
    /// for the project timed out, which gives CanSign.
    /// </summary>
    int GetContractStateByRoom(int curRoomId, int projectId, bool haveEnoughSeat);

    ProjectData? GetProjectData(int projectId);

    bool GetRoomHasContract(int roomId);

    int GetRoomContractProjectId(int roomId);

    /// <summary>
    /// Creates and saves a level 0 record when the project has none.
    /// </summary>
    int GetProjectCurLevel(int movieId);

    void ProjectLevelUp(int movieId);

    float GetProjectExpPercent(int movieId);

    bool GetProjectCanQueue(int roomId, bool isTeamA);

    bool GetProjectCanEnter(int roomId, bool isTeamA);

    void AddTeamQueueCurNum(int roomId, bool isTeamA, int num);

    void RefreshSignListData();
}
