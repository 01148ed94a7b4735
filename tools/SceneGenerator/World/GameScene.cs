/*
 * Assembles the game scene from the table data and returns its root nodes with the model, the
 * blueprints and the parts that other code refers to. The builders share one SceneBuild and add to
 * it, so their order matters: rooms, then deck and outdoors, then the registry that links their
 * nodes, and the navigation grid once the areas are in. Capacity rules go through the model's
 * Need, which is given what exists and what is required.
 */
using System.Numerics;
using Game.Core.Constants;
using SceneGenerator.Look;
using SceneGenerator.Nodes;
using SceneGenerator.Models;
using SceneGenerator.World.Rooms;

namespace SceneGenerator.World;

/// <summary>The game scene's roots, with the model of its named things and the furniture blueprints it uses.</summary>
public sealed record GameSceneResult(IReadOnlyList<Node> Roots, SceneModel Model, IReadOnlyDictionary<string, Node> Blueprints, GameSceneParts Parts);

/// <summary>The parts the walks, the registry and the tests refer to.</summary>
public sealed record GameSceneParts(
    IReadOnlyDictionary<int, RoomSlots> Rooms,
    Hangar.Points Hangar,
    Greenhouse.Parts Greenhouse,
    Outdoors.Oil Oil,
    Outdoors.Distress Distress,
    Node RoomList,
    Node Navigation,
    Node Camera,
    Node Dome);

/// <summary>
/// Builds the game scene: the driver and the day-night tint, the scenery and cameras, the navigation grid, the room
/// registry with every room, the deck, hangar, yard, greenhouse and oil field, and the interface root.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    public static GameSceneResult Build(Tables tables)
    {
        var build = new SceneBuild(tables);
        var m = build.Model;

        var theatres = tables.Rooms.Where(r => r.RoomType == G.RoomType.Theatre).Select(r => r.Key).Order().ToArray();
        // Counts one seat for each work bench and machine in the theatres; the toilet room is
        // later handed this total less its own toilets. With 30 seats and 6 toilets that is 24.
        var seats = theatres.Sum(k => tables.CountOf(k, G.EquipmentType.WorkBench) + tables.CountOf(k, G.EquipmentType.Machine));
        var mostConsoles = theatres.Max(k => tables.CountOf(k, G.EquipmentType.Machine));
        var toiletKey = tables.Rooms.Single(r => r.RoomType == G.RoomType.Toilet).Key;

        // Rooms first (their floors), then the deck and the outside; holes and zones of each are added after its floor.
        foreach (var (key, _, _) in Plan.Rooms)
        {
            var row = tables.Room(key);
            switch (row.RoomType)
            {
                case G.RoomType.Theatre: TheatreRoom.Build(build, key); break;
                case G.RoomType.Toilet: ServiceRooms.Toilet(build, key, seats - tables.CountOf(key, G.EquipmentType.Toilet)); break;
                case G.RoomType.Boss: ServiceRooms.Boss(build, key); break;
                case G.RoomType.Power: ServiceRooms.Power(build, key); break;
                default: throw new InvalidDataException($"Room {key} has an unknown room type {row.RoomType}.");
            }
        }
        // The loop above covers the rooms that have a place in the plan. This reverse check stops
        // the build for a table room the plan lacks, which would otherwise be left out silently.
        foreach (var r in tables.Rooms)
            if (!Plan.Rooms.Any(p => p.Key == r.Key)) throw new InvalidDataException($"Room {r.Key} of the room table has no place in the base.");

        var deck = Deck.Build(build);
        var (hangar, points) = Hangar.Build(build);
        var yard = Outdoors.Yard(build);
        var greenhouse = Greenhouse.Build(build, mostConsoles);
        var oil = Outdoors.OilField(build);
        var distress = Outdoors.DistressSlots(build);
        // Each machine in a theatre counts as one carrier. Those without a work position at the
        // oil field must fit in its line: 20 machines and 8 work positions call for 12 places.
        m.Need("Oil-field line places for every carrier without a pump", oil.Line.Capacity, theatres.Sum(k => tables.CountOf(k, G.EquipmentType.Machine)) - oil.WorkPos.Count);

        Registry(build, points, distress);
        var environment = Scenery.Environment(out var desert);
        var dome = Scenery.Dome();
        var (camera, rig, controller) = Scenery.Cameras(dome);

        var main = new Node("GameMain");
        main.With("GameMain");
        main.With("GameSceneController");
        var tint = new Node("ShadowColor");
        // Times rise through the day, and the 21:00 colour equals the one at 0:00, so the cycle
        // closes without a jump at midnight. Pairs of equal colours, such as 9:00 and 16:30,
        // bracket a steady stretch.
        tint.With("ShadowColor")
            .Set("shadowRenderer", new Ref(desert, Component: "MeshRenderer"))
            .Set("colorChangeSetting", DayColours().Select(k => new Data().Set("hour", k.Hour).Set("min", k.Min).Set("skyColor", k.Color)).ToArray());

        // Comes after the rooms, deck and outdoor builders have put their walkable areas and holes
        // into the model; an area added afterwards would come too late for this call.
        var navigation = Nav.Build(m);
        var outside = new Node("Outside");
        foreach (var n in new[] { yard, greenhouse.Root, oil.Root, distress.Root }) outside.Attach(n);

        Walks.Build(build, points, greenhouse, oil, distress, toiletKey);
        var parts = new GameSceneParts(build.RoomSlots, points, greenhouse, oil, distress, build.RoomList, navigation, camera, dome);
        List<Node> roots = [main, tint, environment, camera, rig, controller, navigation, build.RoomList, deck, hangar, outside, dome, .. Scenery.Interface()];
        return new GameSceneResult(roots, m, build.Blueprints, parts);
    }

    /// <summary>The desert's colour through the day: night until five, dawn, day, dusk, night from nine.</summary>
    public static IEnumerable<(int Hour, int Min, Engine.Mathematics.Color Color)> DayColours() =>
    [
        (0, 0, Palette.Rgb(0x4B4866)),
        (5, 0, Palette.Rgb(0x4B4866)),
        (7, 0, Palette.Rgb(0xD9A88C)),
        (9, 0, Palette.Sand),
        (16, 30, Palette.Sand),
        (19, 0, Palette.Rgb(0xD48A5C)),
        (21, 0, Palette.Rgb(0x4B4866)),
    ];

    /// <summary>The registry's own fields: shared positions, distress slots with their sand and dig positions, poster materials.</summary>
    private static void Registry(SceneBuild build, Hangar.Points points, Outdoors.Distress distress)
    {
        var roomList = build.RoomList.With("RoomListController")
            .Set("planeArrivePos", new Ref(points.PlaneArrive))
            .Set("leavePos", new Ref(points.Leave))
            .Set("waitLeavePlanePos", new Ref(points.WaitLeavePlane));
        // The place in this array gives the field number, so 104 fills room1RescuePos and 108
        // fills room5RescuePos. Reordering it would hand rooms each other's positions.
        var theatres = new[] { 104, 105, 106, 107, 108 };
        for (var i = 0; i < theatres.Length; i++)
            roomList.Set($"room{i + 1}RescuePos", distress.Rescue[theatres[i]].Select(s => new Ref(s.Node)).ToArray());
        // Each string is both the field name and the key into the sand nodes, so the two must stay
        // the same.
        foreach (var field in new[] { "room1Sand", "room2Sand", "room3Sand", "room41Sand", "room42Sand", "room51Sand", "room52Sand" })
            roomList.Set(field, new Ref(distress.Sand[field]));
        for (var i = 0; i < theatres.Length; i++)
            roomList.Set($"room{i + 1}DistressPos", distress.Lying[theatres[i]].Select(s => new Ref(s.Node)).ToArray());
        // The boss seat is looked up with Single, so exactly one room must have one by now;
        // otherwise the build stops.
        roomList.Set("offCameraPos", new Ref(points.OffCamera))
            .Set("signCameraPos", new Ref(points.SignCamera))
            .Set("bossSitPos", new Ref(build.RoomSlots.Values.Single(s => s.BossSeat is not null).BossSeat!.Node));
        for (var i = 0; i < 3; i++) roomList.Set($"roomPostFrameMat{i}", new AssetRef(Materials.Poster(i)));

        var needed = new Dictionary<int, int> { [104] = 2, [105] = 2, [106] = 2, [107] = 3, [108] = 3 };
        foreach (var (room, count) in needed)
        {
            build.Model.Need($"Room {room} distress positions", distress.Lying[room].Count, count);
            // Rescue positions are measured against the distress positions that exist, not against
            // the table above: a third distress position in room 104 would call for a third rescue
            // position too.
            build.Model.Need($"Room {room} rescue positions (one per distress position)", distress.Rescue[room].Count, distress.Lying[room].Count);
        }
    }
}
