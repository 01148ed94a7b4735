using System.Numerics;
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Config;

namespace Game.World.Rooms;

public abstract partial class BaseRoomController
{
    /// <summary>Equipment id to the world position of its model root.</summary>
    public OrderedDictionary<int, Vector3> EquipIdToPos { get; } = [];

    /// <summary>Equipment id to the world Euler angles of its model root.</summary>
    public OrderedDictionary<int, Vector3> EquipIdToRot { get; } = [];

    /// <summary>Equipment id (not type) to its loaded model; none until one is loaded.</summary>
    public OrderedDictionary<int, Entity?> EquipTypeToGo { get; } = [];

    private readonly OrderedDictionary<int, (string Path, bool IsMulti)> typeToPathIsMulti = [];

    /// <summary>
    /// Equipment type to the path of its root below the room, and whether the root holds one child per equipment; known
    /// from the start, so the scene's content can be checked against it before the room opens.
    /// </summary>
    public OrderedDictionary<int, (string Path, bool IsMulti)> TypeToPathIsMulti
    {
        get
        {
            if (typeToPathIsMulti.Count == 0) SetEquipTypeToPath();
            return typeToPathIsMulti;
        }
    }

    /// <summary>The equipment table, in the order of the room row's list; none until the room is first shown open.</summary>
    public OrderedDictionary<int, EquipEntry>? EquipIdToIndex_Lv_Type { get; private set; }

    /// <summary>Equipment type to the transform found at its path.</summary>
    public OrderedDictionary<int, Transform> TypeToRoot { get; private set; } = [];

    /// <summary>Fills <see cref="TypeToPathIsMulti"/> through <see cref="MapEquipType"/>; nothing in the base.</summary>
    protected virtual void SetEquipTypeToPath()
    {
    }

    protected void MapEquipType(int equipType, string path, bool isMulti) => typeToPathIsMulti[equipType] = (path, isMulti);

    /// <summary>
    /// Builds the equipment table from the room row's list: each equipment's index within its type and level, its
    /// model root (the type's root, or that root's child at the index for a multi root) with its place, and a click on
    /// the root that opens the room panel at that equipment. Equipment that cannot be placed (no row, listed twice, a
    /// type without a root, a root without the child) is reported and left out.
    /// </summary>
    public void InitEquip(OrderedDictionary<int, (string Path, bool IsMulti)> typeToPath)
    {
        ArgumentNullException.ThrowIfNull(typeToPath);
        TypeToRoot = [];
        var table = new OrderedDictionary<int, EquipEntry>();
        EquipIdToIndex_Lv_Type = table;
        var counters = new Dictionary<int, int>();
        foreach (var id in ListedEquipment())
        {
            var row = RoomEquipTemplateData.Instance?.Tem(ConfigLists.Key(id));
            if (row is null)
            {
                Report(id, "has no RoomEquipTemplateData row");
                continue;
            }
            if (table.ContainsKey(id))
            {
                Report(id, "is listed twice; only its first entry counts");
                continue;
            }
            var index = counters[row.Type] = counters.GetValueOrDefault(row.Type, -1) + 1;
            var modelRoot = ModelRootOf(id, row.Type, index, typeToPath);
            if (modelRoot is null) continue;
            table[id] = new EquipEntry(index, row.Type) { Level = GetEquipLevel(id) };
            EquipTypeToGo[id] = null;
            EquipIdToPos[id] = modelRoot.Position;
            EquipIdToRot[id] = modelRoot.EulerAngles;
            var roomId = curRoomKey;
            OnClick(modelRoot.Entity, () => GetArchitecture().SendCommand(new OpenUIRoomPanelCmd(roomId, id)));
        }
    }

    /// <summary>The level in the room record, 0 when the record has none.</summary>
    public int GetEquipLevel(int equipId) => curRoomData?.equipmentLevel.GetValueOrDefault(equipId) ?? 0;

    /// <exception cref="KeyNotFoundException">The equipment is not in the room's table.</exception>
    public Vector3 GetEquipPosition(int equipId) => EquipIdToPos[equipId];

    /// <exception cref="KeyNotFoundException">The equipment is not in the room's table.</exception>
    public Vector3 GetEquipRotation(int equipId) => EquipIdToRot[equipId];

    /// <summary>The root of an equipment type, or its child <paramref name="index"/> unless that is -1.</summary>
    /// <exception cref="KeyNotFoundException">The room has no root of that type.</exception>
    public Transform GetEquipTransform(int equipType, int index)
    {
        var root = TypeToRoot[equipType];
        return index == -1 ? root : root.GetChild(index);
    }

    /// <summary>The loaded model of an equipment, or its child <paramref name="index"/> unless that is -1.</summary>
    /// <exception cref="KeyNotFoundException">The equipment is not in the room's table.</exception>
    public Entity? GetEquipGo(int equipId, int index)
    {
        var model = EquipTypeToGo[equipId];
        if (index == -1 || model == null) return model;
        return model.Transform.GetChild(index).Entity;
    }

    /// <summary>The first equipment in table order whose index within its type is <paramref name="idx"/>; -1 when none.</summary>
    public int GetEquipIdByIdx(int idx)
    {
        foreach (var (id, entry) in EquipIdToIndex_Lv_Type ?? [])
            if (entry.Index == idx) return id;
        return -1;
    }

    private List<int> ListedEquipment()
    {
        var row = RoomTemplateData.Instance?.Tem(ConfigLists.Key(curRoomKey));
        List<int> ids;
        try
        {
            ids = ConfigLists.Ints(row?.Equipments);
        }
        catch (FormatException ex)
        {
            Log.Error($"Room {curRoomKey}: its equipment list cannot be read ({ex.Message}); it shows no equipment.");
            return [];
        }
        if (ids.Count == 0) Log.Error($"Room {curRoomKey} lists no equipment.");
        return ids;
    }

    private Transform? ModelRootOf(int id, int equipType, int index, OrderedDictionary<int, (string Path, bool IsMulti)> typeToPath)
    {
        if (!typeToPath.TryGetValue(equipType, out var place))
        {
            Report(id, $"is of type {equipType}, which has no root in this room");
            return null;
        }
        if (!TypeToRoot.TryGetValue(equipType, out var root))
        {
            root = Transform.Find(place.Path);
            if (root is null)
            {
                Report(id, $"has no root: nothing at \"{place.Path}\"");
                return null;
            }
            TypeToRoot[equipType] = root;
        }
        if (!place.IsMulti) return root;
        if (index < root.ChildCount) return root.GetChild(index);
        Report(id, $"has no place: \"{place.Path}\" has {root.ChildCount} children and it is number {index}");
        return null;
    }

    private void Report(int equipId, string problem) => Log.Error($"Room {curRoomKey}: equipment {equipId} {problem}; it gets no model.");
}
