using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Systems;
using Game.Core.Constants;

namespace Desktop.Fixtures;

/// <summary>
/// Dresses the game scene for window tests and benchmarks: every room open with its equipment at a chosen level, and
/// role models standing, working, sleeping and carrying at the scene's own slots.
/// </summary>
public static class GameSceneDressing
{
    /// <summary>
    /// Opens every room of the tables and sets every equipment to the level <paramref name="levelOf"/> gives (the
    /// equipment's index in its room's row and its highest level in, level out), through the game's room system and
    /// before the game scene loads, so the room controllers show each room open with its models as a player would.
    /// </summary>
    public static void OpenEveryRoom(Func<int, int, int> levelOf)
    {
        var rooms = Quorravendel.Interface.GetSystem<RoomSystem>();
        foreach (var room in RoomTemplateData.Instance!.data)
        {
            var id = int.Parse(room.key, CultureInfo.InvariantCulture);
            if (rooms.GetRoomState(id) != G.RoomState.Unlock)
            {
                rooms.BuildRoom(id);
                rooms.UnlockRoom(id);
            }
            var ids = room.Equipments.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (var i = 0; i < ids.Length; i++)
            {
                var row = RoomEquipTemplateData.Instance!.data.FirstOrDefault(e => e.key == ids[i]);
                if (row is null) continue;
                var max = Math.Max(Count(row.LevelUpMoney), Count(row.LevelUpDiamond));
                var level = Math.Clamp(levelOf(i, Math.Max(1, max)), 0, Math.Max(1, max));
                if (rooms.GetEquipmentLevel(id, row.Id()) != level) rooms.SetRoomEquipLevel(id, row.Id(), level);
            }
        }
    }

    /// <summary>
    /// The player has chosen the first avatar, so the scene driver brings the boss in rather than asking for one over
    /// the view.
    /// </summary>
    public static void ChooseAvatar()
    {
        var user = Quorravendel.Interface.GetModel<Game.Core.Models.UserModel>()!;
        user.PlayerRoleID = "1001";
        user.PlayerName = "Ada";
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
            Role("2003", "Outside/Distress/Room107/DistressPos1", "Dead", helmet: true),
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

    private static int Id(this RoomEquipTemplate row) => int.Parse(row.key, CultureInfo.InvariantCulture);

    private static int Count(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;
}
