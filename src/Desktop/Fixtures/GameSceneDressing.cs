using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;
using Game.Core.Config;
using Game.Core.Constants;

namespace Desktop.Fixtures;

/// <summary>
/// Dresses the game scene for window tests and benchmarks the way the room controllers and the staff will once they
/// run: every equipment model loaded under its model place at a chosen level, and role models standing, working,
/// sleeping and carrying at the scene's own slots.
/// </summary>
public static class GameSceneDressing
{
    /// <summary>Where each equipment type's models go below a room object, and whether the root holds one child per equipment.</summary>
    public static readonly IReadOnlyDictionary<int, (string Path, bool Multi)> TypeRoots = new Dictionary<int, (string, bool)>
    {
        [G.EquipmentType.WorkBench] = ("ActiveRoot/Equip/WorkBench", true),
        [G.EquipmentType.Machine] = ("ActiveRoot/Equip/Machine", true),
        [G.EquipmentType.Plant] = ("ActiveRoot/Equip/tree", true),
        [G.EquipmentType.Oxygen] = ("ActiveRoot/Equip/communicator", true),
        [G.EquipmentType.BossTable] = ("ActiveRoot/Equip/BossTable", false),
        [G.EquipmentType.BossCabinet] = ("ActiveRoot/Equip/BossCabinet", false),
        [G.EquipmentType.Alternator] = ("ActiveRoot/Equip/Alternator", false),
        [G.EquipmentType.Battery] = ("ActiveRoot/Equip/Battery", true),
        [G.EquipmentType.Toilet] = ("ActiveRoot/Equip/Toilet", true),
        [G.EquipmentType.Wash] = ("ActiveRoot/Equip/Washbasin", true),
        [G.EquipmentType.Trash] = ("ActiveRoot/Equip/TrashCan", true),
    };

    /// <summary>
    /// Loads the model of every equipment of every room at the level <paramref name="levelOf"/> gives (index of the
    /// equipment in its room's row and its highest level in, level out; below 1 loads nothing). Returns the models.
    /// </summary>
    public static List<Entity> Equip(Func<int, int, int> levelOf)
    {
        var models = new List<Entity>();
        var registry = Entity.Find("RoomList") ?? throw new InvalidOperationException("The scene has no room registry.");
        foreach (var room in RoomTemplateData.Instance!.data)
        {
            var roomObject = registry.Transform.Find($"Room{room.key}");
            if (roomObject is null) continue;
            var counters = new Dictionary<int, int>();
            var ids = room.Equipments.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (var i = 0; i < ids.Length; i++)
            {
                var row = RoomEquipTemplateData.Instance!.data.FirstOrDefault(e => e.key == ids[i]);
                if (row is null || !TypeRoots.TryGetValue(row.Type, out var root)) continue;
                var index = counters[row.Type] = counters.GetValueOrDefault(row.Type, -1) + 1;
                var typeRoot = roomObject.Find(root.Path);
                var place = root.Multi ? typeRoot?.Find(index.ToString(CultureInfo.InvariantCulture)) : typeRoot;
                var max = Math.Max(Count(row.LevelUpMoney), Count(row.LevelUpDiamond));
                var level = levelOf(i, Math.Max(1, max));
                if (place is null || level < 1) continue;
                var path = row.Model + (row.UpdateModel ? level.ToString(CultureInfo.InvariantCulture) : "1") + ".blueprint";
                var model = ResourceStore.Load<Blueprint>(path)?.Instantiate(place);
                if (model is null) continue;
                model.Name = level.ToString(CultureInfo.InvariantCulture);
                model.Transform.LocalEulerAngles = Vector3.Zero;
                models.Add(model);
            }
        }
        return models;
    }

    /// <summary>A role model placed at a scene position (found by its path), facing as the position does, playing a state.</summary>
    public static Entity? Role(string roleKey, string spotPath, string state, string? prop = null, bool helmet = false)
    {
        var row = RoleTemplateData.Instance!.data.FirstOrDefault(r => r.key == roleKey);
        var spot = Find(spotPath);
        if (row is null || spot is null) return null;
        var role = ResourceStore.Load<Blueprint>(row.ModelPath + ".blueprint")?.Instantiate(spot.Position, spot.Rotation);
        if (role is null) return null;
        role.GetComponent<Animator>()?.Play(state);
        if (helmet)
        {
            role.Transform.FindDeep("head")?.Entity.SetActive(false);
            role.Transform.FindDeep("helmet")?.Entity.SetActive(true);
        }
        if (prop is not null && role.Transform.FindDeep("Point001") is { } hand)
            ResourceStore.Load<Blueprint>($"Entities/Scene1/Product/{prop}.blueprint")?.Instantiate(hand);
        return role;
    }

    /// <summary>A transform by its path from a root of the loaded scenes ("RoomList/Room104/Slots/WorkPos0").</summary>
    public static Transform? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = Entity.Find(slash < 0 ? path : path[..slash]);
        return slash < 0 ? root?.Transform : root?.Transform.Find(path[(slash + 1)..]);
    }

    /// <summary>A lived-in base: staff at their benches and consoles, asleep, queueing, in the greenhouse and at the pumps, the boss at the desk.</summary>
    public static List<Entity> People()
    {
        var roles = new List<Entity?>
        {
            Role("1001", "RoomList/Room101/Slots/BossSitPos", "InRoomWork"),
            Role("2001", "RoomList/Room104/Slots/WorkPos0", "InRoomWork"),
            Role("2002", "RoomList/Room104/Slots/WorkPos1", "InRoomWork"),
            Role("2003", "RoomList/Room104/Slots/WorkPos2", "ProcessProduct", "facility_Boxtomato"),
            Role("2004", "RoomList/Room104/Slots/SleepLie1", "Sleep1"),
            Role("2002", "RoomList/Room105/Slots/WorkPos0", "InRoomWork"),
            Role("2001", "RoomList/Room105/Slots/InitCreatPos", "CarryMove", "facility_boxNoCover"),
            Role("2003", "RoomList/Room106/Slots/SleepLie0", "Sleep2"),
            Role("2004", "RoomList/Room107/Slots/WorkPos1", "InRoomWork"),
            Role("2001", "RoomList/Room103/Slots/ToiletQueue", "Idle"),
            Role("2002", "Outside/Greenhouse/Chunk0/WorkPos0", "PlantLowWork", helmet: true),
            Role("2003", "Outside/Greenhouse/Chunk0/WorkPos1", "PlantHighWork", helmet: true),
            Role("2004", "Outside/OilField/WorkPos0", "Idle", helmet: true),
            Role("2001", "Outside/Distress/Room107/DistressPos0", "Dead", helmet: true),
            Role("1002", "Outside/Distress/Room107/RescuePos1", "Dig", "Shovel", helmet: true),
            Role("2002", "Hangar/Positions/PlaneArrivePos", "Run"),
        };
        return [.. roles.OfType<Entity>()];
    }

    /// <summary>The goods plane as it stands once its landing at the start is over (8.5 s).</summary>
    public static void LandGoodsPlane()
    {
        var animator = Entity.Find(G.FixedObjectName.GoodsPlaneName)?.GetComponent<Animator>();
        animator?.Play("downward");
        animator?.Advance(animator.CurrentStateInfo?.Length ?? 0);
    }

    private static int Count(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;
}
