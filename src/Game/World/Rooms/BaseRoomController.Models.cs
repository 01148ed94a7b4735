using System.Globalization;
using Engine.Core;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Utils;

namespace Game.World.Rooms;

public abstract partial class BaseRoomController
{
    /// <summary>
    /// Reacts to one equipment's model load (<see cref="LoadAllModel"/> in table order, then one per upgrade); nothing in
    /// the base, so a room that does not override it shows no models.
    /// </summary>
    protected virtual void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType)
    {
    }

    /// <summary>Loads the models of every equipment of level 1 or more, in table order.</summary>
    public void LoadAllModel()
    {
        foreach (var (id, entry) in EquipIdToIndex_Lv_Type ?? [])
            if (entry.Level >= 1) LoadModel(id, entry.Index, entry.Level, EquipRow(id), RoomEventType.None);
    }

    /// <summary>An equipment of this room rose a level: its new level is read and its model reloaded.</summary>
    public void UpgradeEvent(RoomEquipUpgradeEvents e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.RoomId != curRoomKey || EquipIdToIndex_Lv_Type is null) return;
        if (!EquipIdToIndex_Lv_Type.TryGetValue(e.EquipId, out var entry))
        {
            Log.Error($"Room {curRoomKey}: equipment {e.EquipId} was upgraded but is not in the room's table.");
            return;
        }
        entry.Level = GetEquipLevel(e.EquipId);
        if (entry.Level >= 0) LoadModel(e.EquipId, entry.Index, entry.Level, EquipRow(e.EquipId), RoomEventType.EquipUpdate);
    }

    /// <summary>
    /// (Re)loads one equipment's model under its root at the table's level. The row decides how:
    /// - no model named: nothing is loaded;
    /// - an additional model (one more per level, all kept): the first load makes "0" to the level, an upgrade adds
    ///   the new level's;
    /// - a model per level: the model is replaced when its name is not the level;
    /// - otherwise one model for every level: the first is kept.
    /// Every model is named by its level and turned as its root is. An upgrade also shows starting smoke.
    /// </summary>
    public void InstantiateEquipModel(RoomEquipTemplate equipData, int index, bool isUpdate)
    {
        ArgumentNullException.ThrowIfNull(equipData);
        var id = int.Parse(equipData.key, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (EquipIdToIndex_Lv_Type?.TryGetValue(id, out var entry) != true || !TypeToRoot.TryGetValue(equipData.Type, out var root))
        {
            Log.Error($"Room {curRoomKey}: equipment {id} has no place in the room; its model is not loaded.");
            return;
        }
        if (TypeToPathIsMulti[equipData.Type].IsMulti) root = root.GetChild(index);
        var level = entry!.Level;
        EquipTypeToGo.TryGetValue(id, out var current);
        EquipTypeToGo[id] = ModelStep(equipData, root, level, current, isUpdate);
        if (!isUpdate) return;
        var smokeParent = equipData.IsAddtionModel && level >= 0 && level < root.ChildCount ? root.GetChild(level) : root;
        GameUtil.LoadParticlesBlueprintSuicide("StartSmoke", smokeParent, 2f);
    }

    private static Entity? ModelStep(RoomEquipTemplate row, Transform root, int level, Entity? current, bool isUpdate)
    {
        var model = row.Model;
        if (model.Length == 0) return current;
        if (row.IsAddtionModel)
        {
            if (isUpdate) return LoadLevelModel(model, level, root);
            var last = current;
            for (var l = 0; l <= level; l++) last = LoadLevelModel(model, l, root);
            return last;
        }
        if (row.UpdateModel && current != null && current.Name != Text(level))
        {
            EngineObject.DestroyImmediate(current);
            current = null;
        }
        if (current != null) return current;
        return LoadLevelModel(model, row.UpdateModel ? level : 1, root, name: level);
    }

    private static Entity? LoadLevelModel(string model, int level, Transform root, int? name = null)
    {
        var go = GameUtil.LoadBlueprint(model + Text(level), root);
        if (go == null) return null;
        go.Transform.LocalEulerAngles = default;
        go.Name = Text(name ?? level);
        return go;
    }

    /// <summary>
    /// An equipment's earning at a level: entry level - 1 of the row's list. A level the list does not reach is reported
    /// and earns nothing.
    /// </summary>
    protected float EarningAt(RoomEquipTemplate row, int level)
    {
        ArgumentNullException.ThrowIfNull(row);
        var entries = row.Earning.Split(',', StringSplitOptions.TrimEntries);
        if (level >= 1 && level <= entries.Length &&
            float.TryParse(entries[level - 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var earning))
            return earning;
        Log.Error($"Room {curRoomKey}: equipment {row.key} has no earning for level {level} in \"{row.Earning}\"; it earns nothing.");
        return 0;
    }

    private static string Text(int level) => level.ToString(CultureInfo.InvariantCulture);

    private static RoomEquipTemplate EquipRow(int equipId) =>
        RoomEquipTemplateData.Instance?.Tem(ConfigLists.Key(equipId))
        ?? throw new InvalidDataException($"RoomEquipTemplateData has no equipment {equipId}.");
}
