using Game.Core.Constants;

namespace Game.Core.Models;

/// <summary>The hired staff in hiring order ("s_roleSave").</summary>
public sealed class RoleSaveModel : SaveModel<AllRoleSaveData>
{
    public override string GetModelName() => G.DataSaveString.SAVE_RoleSave;

    public List<RoleSaveData> RoleSave { get => Data.RoleSaveData; set => Data.RoleSaveData = value; }

    protected override AllRoleSaveData CreateFirstRunData() => new();
}
