/*
 * Holds one equipment row, mostly as raw text. Columns such as StaffNum, Time, Speed and
 * LevelUpMoney are strings here, so code that wants numbers from them must parse them and cope
 * with the empty string they start as. Type and the three flags are typed already. Field names
 * follow the table files, so renaming one here means renaming its column too.
 */
using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A piece of room equipment.</summary>
public sealed class RoomEquipTemplate : IKey
{
    public string key = string.Empty;
    public string NameID = string.Empty;
    public string DesID = string.Empty;
    public bool Unlock;
    public string StaffNum = string.Empty;
    public string Time = string.Empty;
    public string GoodsCount = string.Empty;
    public string Speed = string.Empty;
    public string Electric = string.Empty;
    public string Earning = string.Empty;
    public string InstituteSkills = string.Empty;
    public string Medal = string.Empty;
    public string LevelUpMoney = string.Empty;
    public string LevelUpElectricity = string.Empty;
    public string LevelUpDiamond = string.Empty;
    public string Progress = string.Empty;
    public int Type;
    public string IconName = string.Empty;
    public string AtlasName = string.Empty;
    public string Exp = string.Empty;
    public bool UpdateModel;
    public string Model = string.Empty;
    public bool IsAddtionModel;

    public string GetKey() => key;
}
