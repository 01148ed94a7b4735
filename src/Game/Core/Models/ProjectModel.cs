/*
 * Exposes the project save record through properties that read and write its fields directly, so
 * changing a returned list or dictionary changes the record. At registration the base class loads
 * the record, fills its nulls and then calls DropStaleEntries, or takes CreateFirstRunData when
 * there is no stored record. Nothing here writes the file.
 */
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Constants;

namespace Game.Core.Models;

public interface IProjectModel : IModel
{
    BindableProperty<int> ListRefreshCooldown { get; set; }
    List<int> SignProjectDataList { get; set; }
    Dictionary<int, ProjectContractData> ProjectContractDataDic { get; set; }
    Dictionary<int, ProjectData> ProjectDataDic { get; set; }
}

/// <summary>The signable list, the contracts by room and the progress of every project ("s_project").</summary>
public sealed class ProjectModel : SaveModel<ProjectModelData>, IProjectModel
{
    public override string GetModelName() => G.DataSaveString.SAVE_PROJECT;

    public BindableProperty<int> ListRefreshCooldown { get => Data.listRefreshCooldown; set => Data.listRefreshCooldown = value; }
    public List<int> SignProjectDataList { get => Data.signProjectDataList; set => Data.signProjectDataList = value; }
    public Dictionary<int, ProjectContractData> ProjectContractDataDic { get => Data.projectContractDataDic; set => Data.projectContractDataDic = value; }
    public Dictionary<int, ProjectData> ProjectDataDic { get => Data.projectDataDic; set => Data.projectDataDic = value; }

    protected override ProjectModelData CreateFirstRunData() => new();

    protected override void DropStaleEntries(ProjectModelData stored)
    {
        // The loop walks a copy, so removing entries cannot disturb it; contract is not null here
        // because the fill has already dropped null entries.
        foreach (var (roomId, contract) in stored.projectContractDataDic.ToArray())
        {
            if (TableIds.IsProject(contract.projectId) && TableIds.IsRoom(roomId)) continue;
            stored.projectContractDataDic.Remove(roomId);
            // Only one cause is named: when both ids are unknown, the message blames the room.
            Log.Warning($"The saved contract of room {roomId} for project {contract.projectId} is dropped: the tables hold no such {(TableIds.IsRoom(roomId) ? "project" : "room")}.");
        }
        foreach (var projectId in stored.projectDataDic.Keys.ToArray())
        {
            if (TableIds.IsProject(projectId)) continue;
            stored.projectDataDic.Remove(projectId);
            Log.Warning($"The saved progress of project {projectId} is dropped: the tables hold no such project.");
        }
        // Ids may repeat in this list: for [7, 9, 7] with 7 unknown, Distinct gives one pass and
        // one warning, RemoveAll takes both, and [9] remains.
        foreach (var projectId in stored.signProjectDataList.Where(id => !TableIds.IsProject(id)).Distinct().ToArray())
        {
            stored.signProjectDataList.RemoveAll(id => id == projectId);
            Log.Warning($"Project {projectId} is dropped from the saved signable list: the tables hold no such project.");
        }
    }
}
