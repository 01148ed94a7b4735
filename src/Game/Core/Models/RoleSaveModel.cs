/*
 * Keeps the staff list in a save record and, once a stored one is loaded, removes in place the
 * members whose room or equipment id the tables lack, leaving the others in order.
 */
using Engine.Core;
using Game.Core.Constants;

namespace Game.Core.Models;

/// <summary>The hired staff in hiring order ("s_roleSave").</summary>
public sealed class RoleSaveModel : SaveModel<AllRoleSaveData>
{
    public override string GetModelName() => G.DataSaveString.SAVE_RoleSave;

    public List<RoleSaveData> RoleSave { get => Data.RoleSaveData; set => Data.RoleSaveData = value; }

    protected override AllRoleSaveData CreateFirstRunData() => new();

    protected override void DropStaleEntries(AllRoleSaveData stored)
    {
        var records = stored.RoleSaveData;
        for (var i = 0; i < records.Count; i++)
        {
            var r = records[i];
            var what = !TableIds.IsRoom(r.roomID) ? "room" : !TableIds.IsEquipment(r.equipId) ? "equipment" : null;
            if (what is null) continue;
            // Stepping back keeps the next record from being skipped: removing index 2 sets i to
            // 1, and i++ returns to 2, where the following record now sits.
            records.RemoveAt(i--);
            Log.Warning($"The saved staff member of room {r.roomID} at equipment {r.equipId} is dropped: the tables hold no such {what}.");
        }
    }
}
