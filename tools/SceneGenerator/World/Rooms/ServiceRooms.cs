using System.Globalization;
using System.Numerics;
using Game.Core.Constants;
using SceneGenerator.Look;
using SceneGenerator.Models;
using SceneGenerator.Nodes;

namespace SceneGenerator.World.Rooms;

/// <summary>The toilet room, the boss's office and the power room.</summary>
public static class ServiceRooms
{
    /// <summary>Worker layer bit: every trigger reacts to roles only.</summary>
    public const int WorkerMask = 1 << Layers.Worker;

    public const float CabinPitch = 1.65f, FirstCabinU = -3.6f, CabinFrontZ = 5f;
    public const float QueueSpace = 0.6f;

    /// <summary>
    /// Room 103: a cabin per toilet along the back wall, each with a door that closes behind its user; washbasins and a
    /// bin by the door. The waiting line runs west along the corridor from the door, long enough for every staff member
    /// the studios can hold.
    /// </summary>
    public static RoomKit Toilet(SceneBuild build, int key, int staffCapacity)
    {
        var t = build.Tables;
        var kit = new RoomKit(build, key, Palette.FloorToilet);
        var slots = new RoomSlots(key);
        build.RoomSlots[key] = slots;
        kit.BuildShell(Nav.Walkable);

        var toilets = t.CountOf(key, G.EquipmentType.Toilet);
        if (toilets is < 1 or > 3) throw new InvalidDataException($"Room {key} needs one to three toilets; its row lists {toilets}.");
        var toiletRoot = kit.TypeRoot("Toilet");
        var doorPath = build.Blueprint($"{Furniture.Folder}CabinDoor", CabinDoor);
        var volumes = new List<Ref>();
        kit.Hole("Cabins", -RoomKit.HalfWidth, FirstCabinU + (toilets - 1) * CabinPitch + 0.95f, CabinFrontZ, Plan.RoomDepth);
        for (var k = 0; k < toilets; k++)
        {
            var c = FirstCabinU + k * CabinPitch;
            // Cabin walls: the partition on the far side and the front with its door gap; the next cabin's partition closes it.
            kit.Furniture.Block($"Partition{k}", kit.L(c - 0.825f, 0, (CabinFrontZ + Plan.RoomDepth) / 2), new Vector3(0.12f, 1.9f, Plan.RoomDepth - CabinFrontZ), Palette.Shade(Palette.FloorToilet, 0.8f));
            kit.Furniture.Block($"FrontA{k}", kit.L(c - 0.62f, 0, CabinFrontZ + 0.06f), new Vector3(0.42f, 1.9f, 0.12f), Palette.White);
            kit.Furniture.Block($"FrontB{k}", kit.L(c + 0.62f, 0, CabinFrontZ + 0.06f), new Vector3(0.42f, 1.9f, 0.12f), Palette.White);
            var door = kit.Furniture.AddInstance($"Door{k}", doorPath, kit.L(c - 0.4f * kit.S, 0, CabinFrontZ + 0.06f), kit.Facing(0));
            kit.Zone($"Cabin{k}", c - 0.65f, c + 0.65f, CabinFrontZ + 0.25f, 6.25f, Nav.Walkable);
            kit.Zone($"CabinDoor{k}", c - 0.4f, c + 0.4f, CabinFrontZ, CabinFrontZ + 0.25f, Nav.Walkable);
            kit.Place(toiletRoot, k.ToString(CultureInfo.InvariantCulture), c, 6.6f, 180, new Vector3(0.6f, 0.9f, 0.7f));
            slots.Toilets.Add(kit.Slot($"ToiletPos{k}", $"ToiletPos{k}", c, 5.85f, 180));

            // The cabin's volume: the door closes behind whoever walks in and opens when the visit ends.
            var volume = kit.Active.Add($"CabinVolume{k}", kit.L(c, 0, 5.85f)).OnLayer(Layers.IgnoreRaycast);
            var size = new Vector3(1.2f, 2f, 0.7f);
            volume.With("BoxCollider").Set("IsTrigger", true).Set("Center", new Vector3(0, 1f, 0)).Set("Size", size);
            volume.With("ToiletAutoDoor").Set("animator", new Ref(door, Component: "Animator")).Set("canTrigger", WorkerMask);
            build.Model.Volumes.Add(new Volume($"{key}.Cabin{k}", "ToiletAutoDoor", volume, size));
            volumes.Add(new Ref(volume));
        }
        // The last cabin's closing partition.
        var last = FirstCabinU + (toilets - 1) * CabinPitch;
        kit.Furniture.Block("PartitionEnd", kit.L(last + 0.825f, 0, (CabinFrontZ + Plan.RoomDepth) / 2), new Vector3(0.12f, 1.9f, Plan.RoomDepth - CabinFrontZ), Palette.Shade(Palette.FloorToilet, 0.8f));

        var wash = kit.TypeRoot("Washbasin");
        for (var i = 0; i < t.CountOf(key, G.EquipmentType.Wash); i++)
        {
            var u = 1.9f + i * 0.9f;
            kit.Place(wash, i.ToString(CultureInfo.InvariantCulture), u, 6.65f, 180, new Vector3(0.75f, 1.1f, 0.6f));
            kit.Hole($"Wash{i}", u - 0.4f, u + 0.4f, 6.3f, 7f);
        }
        var trash = kit.TypeRoot("TrashCan");
        for (var i = 0; i < t.CountOf(key, G.EquipmentType.Trash); i++)
        {
            var u = 4.0f - i * 0.6f;
            kit.Place(trash, i.ToString(CultureInfo.InvariantCulture), u, 6.6f, 180, new Vector3(0.45f, 0.7f, 0.45f));
            kit.Hole($"Trash{i}", u - 0.25f, u + 0.25f, 6.3f, 7f);
        }

        // The line: its head in the corridor at the door, the line behind it westward along the corridor.
        var doorU = kit.DoorU;
        var head = kit.Slots.Add("ToiletQueue", kit.L(doorU, -Plan.CorridorDepth / 2 + 0.25f), new Vector3(0, 90, 0));
        var room = kit.World(doorU, 0).X;
        var capacity = (int)MathF.Floor((room - (-Plan.OuterX + 0.4f)) / QueueSpace) + 1;
        build.Model.Lines.Add(new Line($"{key}.Queue", head, QueueSpace, staffCapacity));
        build.Model.Need("Toilet line places on the corridor", capacity, staffCapacity);
        head.With("QueueObject").Set("head", new Ref(head)).Set("roleSpace", QueueSpace).Set("maxLineCount", capacity)
            .Set("equipmentId", -1).Set("roomId", key);

        slots.FloorProbe = kit.Slot("FloorProbe", "FloorProbe", 0.5f, 2.5f, 0);
        kit.Furniture.AddInstance("Plant", build.Blueprint($"{Furniture.Folder}PottedPlant", Furniture.PottedPlant), kit.L(4.05f, 1.0f));
        kit.Hole("Plant", 3.75f, 4.5f, 0.7f, 1.3f);

        kit.Controller("ToiletRoomController")
            .Set("toiletPos", slots.Toilets.Select(s => new Ref(s.Node)).ToArray())
            .Set("waitToiletQueue", new Ref(head));
        build.Model.Need($"Room {key} toilet positions (one per toilet)", slots.Toilets.Count, toilets);
        build.Model.Need($"Room {key} cabin doors (one per toilet)", volumes.Count, toilets);
        return kit;
    }

    /// <summary>
    /// A cabin door: its hinge at the origin, the panel along +x; its animator swings it open and shut. It starts open,
    /// as a free cabin stands, so that a closed door always means someone is inside.
    /// </summary>
    public static Node CabinDoor()
    {
        var root = new Node("CabinDoor");
        root.With("Animator").Set("Controller", new AssetRef("Animators/CabinDoor"));
        root.Block("Panel", new Vector3(0.4f, 0.05f, 0), new Vector3(0.78f, 1.75f, 0.06f), Palette.Floor107);
        root.Box("Handle", new Vector3(0.68f, 0.95f, -0.05f), new Vector3(0.05f, 0.14f, 0.05f), Palette.SteelDark);
        return root;
    }

    /// <summary>Room 101: the boss's desk facing the camera with the seat behind it, the cabinet on the back wall.</summary>
    public static RoomKit Boss(SceneBuild build, int key)
    {
        var kit = new RoomKit(build, key, Palette.FloorBoss);
        var slots = new RoomSlots(key);
        build.RoomSlots[key] = slots;
        kit.BuildShell(Nav.BossRoom);

        kit.Furniture.AddInstance("Rug", build.Blueprint($"{Furniture.Folder}BossRug", () => Furniture.Rug(Palette.Red, new Vector2(3.2f, 2.4f))), kit.L(0.6f, 3.8f));
        var table = kit.TypeRoot("BossTable", 0.6f, 3.4f, 0);
        RoomKit.Clickable(table, new Vector3(2.1f, 1.1f, 0.9f));
        kit.Hole("Table", -0.5f, 1.7f, 2.95f, 3.85f);
        var cabinet = kit.TypeRoot("BossCabinet", -2.6f, 6.6f, 180);
        RoomKit.Clickable(cabinet, new Vector3(1.8f, 2f, 0.6f));
        kit.Hole("Cabinet", -3.6f, -1.6f, 6.25f, 7f);

        slots.BossSeat = kit.Slot("BossSitPos", "BossSitPos", 0.6f, 4.35f, 180);
        kit.Furniture.Block("Chair", kit.L(0.6f, 0, 4.75f), new Vector3(0.6f, 1.1f, 0.15f), Palette.Dark);
        kit.Furniture.AddInstance("Sofa", build.Blueprint($"{Furniture.Folder}Sofa", () => Furniture.Sofa(Palette.Floor107)), kit.L(-3.6f, 2.2f), kit.Facing(90));
        kit.Hole("Sofa", -4.5f, -3.15f, 1.3f, 3.1f);
        kit.Furniture.AddInstance("PlantA", build.Blueprint($"{Furniture.Folder}PottedPlant", Furniture.PottedPlant), kit.L(3.9f, 6.5f));
        kit.Furniture.AddInstance("PlantB", build.Blueprint($"{Furniture.Folder}PottedPlant", Furniture.PottedPlant), kit.L(-4.0f, 6.5f));
        kit.Hole("Plants", 3.55f, 4.5f, 6.1f, 7f);
        kit.Active.Box("Painting", kit.L(1.8f, 1.6f, Plan.RoomDepth - 0.04f), new Vector3(1.4f, 0.9f, 0.05f), Palette.Gold);
        kit.Active.Box("PaintingArt", kit.L(1.8f, 1.6f, Plan.RoomDepth - 0.08f), new Vector3(1.2f, 0.7f, 0.03f), Palette.Floor107);
        slots.FloorProbe = kit.Slot("FloorProbe", "FloorProbe", 2.6f, 1.6f, 0);

        kit.Controller("BossRoomController");
        return kit;
    }

    /// <summary>Room 102: the generator in the middle, the battery bank against the back wall, pipes along it.</summary>
    public static RoomKit Power(SceneBuild build, int key)
    {
        var t = build.Tables;
        var kit = new RoomKit(build, key, Palette.FloorPower);
        var slots = new RoomSlots(key);
        build.RoomSlots[key] = slots;
        kit.BuildShell(Nav.Walkable);

        var alternator = kit.TypeRoot("Alternator", -1.2f, 4.2f, 180);
        RoomKit.Clickable(alternator, new Vector3(3f, 1.8f, 2f));
        kit.Hole("Alternator", -2.8f, 0.4f, 3.1f, 5.3f);
        var batteries = kit.TypeRoot("Battery");
        for (var i = 0; i < t.CountOf(key, G.EquipmentType.Battery); i++)
        {
            var u = 2.6f - i * 1.8f;
            kit.Place(batteries, i.ToString(CultureInfo.InvariantCulture), u, 6.3f, 180, new Vector3(1.6f, 1.6f, 0.8f));
            kit.Hole($"Battery{i}", u - 0.85f, u + 0.85f, 5.85f, 7f);
        }
        kit.Active.Rod("PipeA", kit.L(0, 2.0f, Plan.RoomDepth - 0.2f), 0.18f, Plan.RoomWidth - 0.4f, Palette.Steel, new Vector3(0, 0, 90));
        kit.Active.Rod("PipeB", kit.L(0, 1.7f, Plan.RoomDepth - 0.2f), 0.12f, Plan.RoomWidth - 0.4f, Palette.Orange, new Vector3(0, 0, 90));
        kit.Active.Box("Stripe", kit.L(-1.2f, 0.012f, 4.2f), new Vector3(3.8f, 0.02f, 2.8f), Palette.Hazard);
        slots.FloorProbe = kit.Slot("FloorProbe", "FloorProbe", 2.2f, 1.8f, 0);
        kit.Controller("PowerRoomController");
        return kit;
    }
}
