using Game.Core.Constants;

namespace Game.Core.Models;

/// <summary>The storm countdown, the blocked rooms and doors and the trapped staff ("s_windstormSave").</summary>
public sealed class WindstormSaveModel : SaveModel<WindstormSaveData>
{
    public override string GetModelName() => G.DataSaveString.SAVE_WindstormSave;

    /// <summary>Records a trapped worker of a room (once) and writes the model.</summary>
    public void AddNeedDigRole(int roomId, int equipId)
    {
        if (!Data.NeedDigRoles.TryGetValue(roomId, out var list)) Data.NeedDigRoles[roomId] = list = [];
        if (!list.Contains(equipId)) list.Add(equipId);
        Save();
    }

    /// <summary>Forgets a trapped worker and writes the model, whether or not it was recorded.</summary>
    public void RemoveNeedDigRole(int roomId, int equipId)
    {
        if (Data.NeedDigRoles.TryGetValue(roomId, out var list)) list.Remove(equipId);
        Save();
    }

    protected override WindstormSaveData CreateFirstRunData() => new() { windstormCountDown = G.SpecialBehaviorTimeConst.SandstormTimer };
}
