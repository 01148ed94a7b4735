using System.Globalization;
using System.Text.Json;

namespace SceneGenerator.World;

/// <summary>One equipment row as the scene needs it: its id, type, model path and how many levels it has.</summary>
public sealed record EquipRow(int Id, int Type, string Model, bool UpdateModel, bool AdditionModel, int MaxLevel);

/// <summary>One room row: its key, kind and the ids of its equipment in the row's order.</summary>
public sealed record RoomRow(int Key, int RoomType, IReadOnlyList<int> Equipments);

/// <summary>A role row: its key, whether it is staff (1) or an avatar (2), and its model path.</summary>
public sealed record RoleRow(string Key, int RoleType, string ModelPath);

/// <summary>
/// The rows of the shipped tables that shape the scene: which rooms hold which equipment (model places, work slots and
/// beds follow from them), the equipment models and their levels, and the role models. Read straight from the files,
/// so generating needs nothing of the running game.
/// </summary>
public sealed class Tables
{
    private Tables(List<RoomRow> rooms, Dictionary<int, EquipRow> equipment, List<RoleRow> roles)
    {
        Rooms = rooms;
        Equipment = equipment;
        Roles = roles;
    }

    public IReadOnlyList<RoomRow> Rooms { get; }

    public IReadOnlyDictionary<int, EquipRow> Equipment { get; }

    public IReadOnlyList<RoleRow> Roles { get; }

    public RoomRow Room(int key) => Rooms.FirstOrDefault(r => r.Key == key) ?? throw new InvalidDataException($"The room table has no room {key}.");

    /// <summary>The room's equipment of one type, in the row's order.</summary>
    public IReadOnlyList<EquipRow> EquipmentOf(int room, int type) =>
        [.. Room(room).Equipments.Select(id => Equipment[id]).Where(e => e.Type == type)];

    public int CountOf(int room, int type) => EquipmentOf(room, type).Count;

    public static Tables Read(string contentRoot)
    {
        var config = Path.Combine(contentRoot, "Resources", "Config");
        var equipment = new Dictionary<int, EquipRow>();
        foreach (var e in Rows(config, "RoomEquipTemplateData"))
        {
            var id = int.Parse(Text(e, "key"), NumberStyles.None, CultureInfo.InvariantCulture);
            // The highest level is the longest of the per-level lists: each entry is what the next level costs or gives.
            var levels = new[] { "LevelUpMoney", "LevelUpDiamond", "Earning", "Electric" }.Max(k => Count(Text(e, k)));
            equipment[id] = new EquipRow(id, e.GetProperty("Type").GetInt32(), Text(e, "Model"),
                e.GetProperty("UpdateModel").GetBoolean(), e.GetProperty("IsAddtionModel").GetBoolean(), Math.Max(1, levels));
        }
        var rooms = new List<RoomRow>();
        foreach (var r in Rows(config, "RoomTemplateData"))
        {
            var ids = Text(r, "Equipments").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture)).ToList();
            foreach (var id in ids)
                if (!equipment.ContainsKey(id)) throw new InvalidDataException($"Room {Text(r, "key")} lists equipment {id}, which the equipment table lacks.");
            rooms.Add(new RoomRow(int.Parse(Text(r, "key"), NumberStyles.None, CultureInfo.InvariantCulture), r.GetProperty("RoomType").GetInt32(), ids));
        }
        var roles = Rows(config, "RoleTemplateData")
            .Select(r => new RoleRow(Text(r, "key"), r.GetProperty("RoleType").GetInt32(), Text(r, "ModelPath"))).ToList();
        return new Tables(rooms, equipment, roles);
    }

    private static int Count(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;

    private static List<JsonElement> Rows(string folder, string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, table + ".json")));
        return [.. doc.RootElement.GetProperty("data").EnumerateArray().Select(e => e.Clone())];
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;
}
