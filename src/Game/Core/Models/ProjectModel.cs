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
}
