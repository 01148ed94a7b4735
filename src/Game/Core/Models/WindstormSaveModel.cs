using Engine.Core;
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

    protected override void DropStaleEntries(WindstormSaveData stored)
    {
        foreach (var roomId in stored.needDigRoomId.Where(id => !TableIds.IsRoom(id)).Distinct().ToArray())
        {
            stored.needDigRoomId.RemoveAll(id => id == roomId);
            Log.Warning($"The saved storm block of room {roomId} is dropped: the tables hold no such room.");
        }
        // A storm blocks theatre rooms only; the boss has no way to dig any other, and would stand at such a job for good
        // with every later block waiting behind it.
        foreach (var roomId in stored.needDigRoomId.Where(id => !TableIds.MayBeTheatre(id)).Distinct().ToArray())
        {
            stored.needDigRoomId.RemoveAll(id => id == roomId);
            Log.Warning($"The saved storm block of room {roomId} is dropped: room {roomId} is no theatre room.");
        }
        foreach (var door in stored.needDigCommonRoomIndex.Where(d => d is not (1 or 2)).Distinct().ToArray())
        {
            stored.needDigCommonRoomIndex.RemoveAll(d => d == door);
            Log.Warning($"The saved storm block of greenhouse door {door} is dropped: the greenhouse has doors 1 and 2.");
        }
        foreach (var (roomId, equipIds) in stored.NeedDigRoles.ToArray())
        {
            if (!TableIds.IsRoom(roomId))
            {
                stored.NeedDigRoles.Remove(roomId);
                Log.Warning($"The saved trapped staff of room {roomId} are dropped: the tables hold no such room.");
                continue;
            }
            foreach (var equipId in equipIds.Where(id => !TableIds.IsEquipment(id)).Distinct().ToArray())
            {
                equipIds.RemoveAll(id => id == equipId);
                Log.Warning($"The saved trapped staff member of room {roomId} at equipment {equipId} is dropped: the tables hold no such equipment.");
            }
        }
    }

    protected override WindstormSaveData CreateFirstRunData() => new() { windstormCountDown = G.SpecialBehaviorTimeConst.SandstormTimer };
}
