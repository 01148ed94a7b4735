/*
 * Builds the greenhouse as a node tree and registers its areas, spots, queues and volumes in the
 * shared model as it goes. Build lays the floor and the glass walls with two door gaps, then the
 * things outside and the waiting place, then one chunk after another, and finally gives the
 * controller component references to these nodes. The other public methods are factories for
 * props, which Build registers as blueprints and places as instances. Build writes world
 * coordinates directly, which works because the root stays at the origin.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Models;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// The greenhouse outside the dome, west of the middle path: five chunks (a planter each, with work positions along its
/// south side, low at even and high at odd positions under the trellis), a service aisle along the east wall, and two
/// doors: door 1 in the south wall onto the yard, door 2 in the east wall onto the path. The door thresholds are the
/// only way in, and either one alone is enough. Barriers, the boss's dig positions and the put-down point are outside.
/// </summary>
public static class Greenhouse
{
    public const int Chunks = 5;
    /// <summary>
    /// Build indexes PositionX by this count, so both must grow together; a count above the array's
    /// length throws.
    /// </summary>
    public const int PositionsPerChunk = 4;
    public static readonly float[] PositionX = [-9.9f, -8.8f, -7.7f, -6.6f];
    /// <summary>
    /// Chunk centres lie at z = 38.2, 39.95, 41.7, 43.45 and 45.2. Planters are 0.7 deep, so the
    /// pitch leaves lanes of 1.05 between them, where the work positions stand.
    /// </summary>
    public const float PlanterWest = -10.6f, PlanterEast = -6.05f, FirstChunkZ = 38.2f, ChunkPitch = 1.75f;
    /// <summary>
    /// Door 1's limits are x values and door 2's are z values. Walls, navigation areas, hinges and
    /// trigger volumes are placed from them. The shared door leaf is modelled for a gap of 1 unit,
    /// so each pair must stay 1 apart.
    /// </summary>
    public const float Door1West = -6f, Door1East = -5f, Door2South = 41.5f, Door2North = 42.5f;
    public const float QueueSpace = 0.7f;

    /// <summary>The crops of the garden props: index 0 is the default crop, 1 to 4 the plants 5 to 8.</summary>
    public static readonly string[] Crops = ["Potato", "Carrot", "Tomato", "Corn", "Pumpkin"];

    public sealed record Parts(Node Root, Node Barrier1, Node Barrier2, Spot Rescue1, Spot Rescue2, Spot PutDown, Spot Wait, List<List<Spot>> ChunkPositions, List<Line> Lines);

    public static Parts Build(SceneBuild build, int maxCarriersPerRoom)
    {
        var m = build.Model;
        var root = new Node("Greenhouse");
        float west = Plan.GreenhouseWestX, east = Plan.GreenhouseEastX, south = Plan.YardNorthZ + 0.5f, north = Plan.OutdoorsNorthZ;
        var t = Plan.WallThickness;

        // Floor, walkable inside; walls of glass on frames; the south wall is low, so the inside shows.
        m.Rect("Greenhouse", west, east, south, north, Nav.Walkable);
        root.Box("Floor", new Vector3((west + east) / 2, -0.05f, (south + north) / 2), new Vector3(east - west, 0.1f, north - south), Palette.FloorGreenhouse);
        GlassWall(root, "NorthWall", new Vector3((west + east) / 2, 0, north + t / 2), new Vector3(east - west + 2 * t, Plan.WallHeight, t));
        GlassWall(root, "WestWall", new Vector3(west - t / 2, 0, (south + north) / 2), new Vector3(t, Plan.WallHeight, north - south + 2 * t));
        // The east wall is split at door 2: this piece runs from the outer corner at south - t to
        // Door2South, and the next one starts at Door2North, leaving the doorway open.
        GlassWall(root, "EastWallSouth", new Vector3(east + t / 2, 0, (south - t + Door2South) / 2), new Vector3(t, Plan.WallHeight, Door2South - south + t));
        GlassWall(root, "EastWallNorth", new Vector3(east + t / 2, 0, (Door2North + north + t) / 2), new Vector3(t, Plan.WallHeight, north + t - Door2North));
        GlassWall(root, "SouthWallWest", new Vector3((west - t + Door1West) / 2, 0, south - t / 2), new Vector3(Door1West - west + t, 0.9f, t));
        GlassWall(root, "SouthWallEast", new Vector3((Door1East + east + t) / 2, 0, south - t / 2), new Vector3(east + t - Door1East, 0.9f, t));
        // The two thresholds fill the doorways through the wall's thickness and join the inside to
        // the outside. Having their own area values, they can be told apart from ordinary floor.
        m.Rect("GreenhouseDoor1", Door1West, Door1East, south - t, south, Nav.Door1);
        m.Rect("GreenhouseDoor2", east, east + t, Door2South, Door2North, Nav.Door2);

        var mask = Rooms.ServiceRooms.WorkerMask;
        var doorPath = build.Blueprint($"{Furniture.Folder}GlassDoor", GlassDoor);
        var door1 = root.AddInstance("Door1", doorPath, new Vector3(Door1West, 0, south - t / 2));
        // A turn of 270 degrees points the leaf's +x along +z, so a hinge at Door2South makes it
        // close the gap up to Door2North.
        var door2 = root.AddInstance("Door2", doorPath, new Vector3(east + t / 2, 0, Door2South), new Vector3(0, 270, 0));
        Deck.Volume(build, root, "Door1Volume", "AutoDoor", new Vector3((Door1West + Door1East) / 2, 0, south - t / 2), new Vector3(1.6f, 2f, 1.6f))
            .With("AutoDoor").Set("animator", new Ref(door1, Component: "Animator")).Set("canTrigger", mask);
        Deck.Volume(build, root, "Door2Volume", "AutoDoor", new Vector3(east + t / 2, 0, (Door2South + Door2North) / 2), new Vector3(1.6f, 2f, 1.6f))
            .With("AutoDoor").Set("animator", new Ref(door2, Component: "Animator")).Set("canTrigger", mask);

        // Storm barriers heaped against the doorways, and the boss's dig positions in front of them.
        var barrier1 = root.Heap("Barrier1", new Vector3((Door1West + Door1East) / 2, 0, south - t - 0.45f), new Vector3(1.9f, 0.95f, 1.2f), Palette.SandDark).Inactive();
        // At 1.9 wide before a 1-unit gap, the heap overlaps the wall by 0.45 on each side, and
        // its depth of 1.2, centred 0.45 from the wall, pushes 0.15 into the doorway. It starts
        // inactive.
        var barrier2 = root.Heap("Barrier2", new Vector3(east + t + 0.45f, 0, (Door2South + Door2North) / 2), new Vector3(1.2f, 0.95f, 1.9f), Palette.SandDark).Inactive();
        var positions = root.Add("Positions");
        var rescue1 = m.Spot("Greenhouse.RoomRescuePos1", positions.Add("RoomRescuePos1", new Vector3((Door1West + Door1East) / 2, 0, south - t - 1.5f)));
        var rescue2 = m.Spot("Greenhouse.RoomRescuePos2", positions.Add("RoomRescuePos2", new Vector3(east + t + 1.55f, 0, (Door2South + Door2North) / 2), new Vector3(0, 270, 0)));
        root.AddInstance("Pallet", build.Blueprint($"{Furniture.Folder}CratePallet", Furniture.CratePallet), new Vector3(-8.3f, 0, south - t - 0.6f));
        m.RectAround("GreenhousePallet", new Vector3(-8.3f, 0, south - t - 0.6f), 1.25f, 1.25f, Nav.None);
        var putDown = m.Spot("Greenhouse.PutDownPos", positions.Add("PutDownPos", new Vector3(-8.3f, 0, south - t - 1.6f)));
        var wait = m.Spot("Greenhouse.WaitPos", positions.Add("WaitPos", new Vector3(-4.3f, 0, north - 0.85f), new Vector3(0, 180, 0)));
        root.AddInstance("WaitBench", build.Blueprint($"{Furniture.Folder}Bench", Furniture.Bench), new Vector3(-4.3f, 0, north - 0.3f), new Vector3(0, 180, 0));
        m.RectAround("GreenhouseBench", new Vector3(-4.3f, 0, north - 0.3f), 1.6f, 0.5f, Nav.None);

        var chunks = new List<Data>();
        var allPositions = new List<List<Spot>>();
        var lines = new List<Line>();
        var planterPath = build.Blueprint($"{Furniture.Folder}Planter", Planter);
        for (var k = 0; k < Chunks; k++)
        {
            var c = FirstChunkZ + k * ChunkPitch;
            var chunk = root.Add($"Chunk{k}");
            chunk.AddInstance("Planter", planterPath, new Vector3((PlanterWest + PlanterEast) / 2, 0, c));
            m.Rect($"Planter{k}", PlanterWest, PlanterEast, c - 0.35f, c + 0.35f, Nav.None);
            // Positions stand 0.7 south of the planter's centre, 0.35 from its edge. For chunk 1
            // that is z = 39.25, which is 0.7 from the north edge of planter 0 at 38.55.
            var spots = new List<Spot>();
            for (var p = 0; p < PositionsPerChunk; p++)
                spots.Add(m.Spot($"Greenhouse.Chunk{k}.WorkPos{p}", chunk.Add($"WorkPos{p}", new Vector3(PositionX[p], 0, c - 0.7f))));
            allPositions.Add(spots);

            var gardens = new List<Ref>();
            // Each chunk gets all the crops, inactive, and the refs keep the order of Crops, so an
            // index into garden means the same as an index into Crops. The lambda captures the
            // loop variable itself, so it yields the right crop only while the loop is still at
            // that g.
            for (var g = 0; g < Crops.Length; g++)
            {
                var crop = chunk.AddInstance(Crops[g], build.Blueprint($"{Furniture.Folder}Crop{Crops[g]}", () => Crop(g)),
                    new Vector3((PlanterWest + PlanterEast) / 2, 0.45f, c)).Inactive();
                gardens.Add(new Ref(crop));
            }
            // Turned 270 degrees, the shelf's 0.7 width runs along z from c - 0.25 to c + 0.45,
            // which the hole below matches. The hole is there even while the shelf is inactive.
            var shelf = chunk.AddInstance("Shelf", build.Blueprint($"{Furniture.Folder}Shelf", Shelf), new Vector3(PlanterEast + 0.35f, 0, c + 0.1f), new Vector3(0, 270, 0)).Inactive();
            m.Rect($"Shelf{k}", PlanterEast, PlanterEast + 0.65f, c - 0.25f, c + 0.45f, Nav.None);

            var head = chunk.Add("WaitWorkQueue", new Vector3(-4.5f, 0, c - 0.7f), new Vector3(0, 270, 0));
            // Counts the spacings that fit between the head at x = -4.5 and a point 0.3 short of
            // the east wall, plus one for the head's own place. With 3.2 units free, 3.2 / 0.7 =
            // 4.57 gives 4 spacings and 5 places. The -4.5 must match the head's position above.
            var capacity = (int)MathF.Floor((east - 0.3f - -4.5f) / QueueSpace) + 1;
            head.With("QueueObject").Set("head", new Ref(head)).Set("roleSpace", QueueSpace).Set("maxLineCount", capacity)
                .Set("equipmentId", -1).Set("roomId", -1);
            var line = new Line($"Greenhouse.Chunk{k}.Queue", head, QueueSpace, capacity);
            m.Lines.Add(line);
            lines.Add(line);
            chunks.Add(new Data()
                .Set("workPos", spots.Select(s => new Ref(s.Node)).ToArray())
                .Set("waitWorkQueue", new Ref(head))
                .Set("garden", gardens.ToArray())
                .Set("shelf", new Ref(shelf)));
        }
        m.Need("Greenhouse chunks", Chunks, 5);
        // GameScene passes the largest machine count of any theatre, so a room table with five
        // machines in one theatre asks for more than the four positions.
        m.Need("Greenhouse work positions per chunk (the most carriers of one room)", PositionsPerChunk, maxCarriersPerRoom);

        root.With("ForcingHouseController")
            .Set("putDownPos", new Ref(putDown.Node))
            .Set("chunkData", chunks.ToArray())
            .Set("barrier1", new Ref(barrier1))
            .Set("barrier2", new Ref(barrier2))
            .Set("roomRescuePos1", new Ref(rescue1.Node))
            .Set("roomRescuePos2", new Ref(rescue2.Node))
            .Set("waitPos", new Ref(wait.Node));
        return new Parts(root, barrier1, barrier2, rescue1, rescue2, putDown, wait, allPositions, lines);
    }

    private static void GlassWall(Node parent, string name, Vector3 floor, Vector3 size)
    {
        // Block stands on its origin while Box is centred on it, so the pane ends where the frame
        // begins and the total stays at size.Y: a 0.9 wall has glass up to 0.82 and frame from
        // there to 0.9.
        parent.Block(name, floor, size with { Y = size.Y - 0.08f }, Palette.Glass);
        parent.Box(name + "Frame", floor + new Vector3(0, size.Y - 0.04f, 0), size with { Y = 0.08f }, Palette.WallTop);
        parent.Box(name + "Sill", floor + new Vector3(0, 0.05f, 0), size with { Y = 0.1f }, Palette.Trim);
    }

    /// <summary>A glass door leaf, hinged at its origin, the leaf along +x across a 1-unit doorway.</summary>
    public static Node GlassDoor()
    {
        var root = new Node("GlassDoor");
        root.With("Animator").Set("Controller", new AssetRef("Animators/Door"));
        root.Block("Leaf", new Vector3(0.5f, 0, 0), new Vector3(0.96f, 2.1f, 0.06f), Palette.Glass);
        root.Box("Frame", new Vector3(0.5f, 2.07f, 0), new Vector3(1f, 0.06f, 0.08f), Palette.WallTop);
        root.Box("Bar", new Vector3(0.5f, 1f, 0), new Vector3(0.9f, 0.06f, 0.08f), Palette.Trim);
        return root;
    }

    /// <summary>A planter box along x with a trellis over it, for the high work positions.</summary>
    public static Node Planter()
    {
        var root = new Node("Planter");
        var length = PlanterEast - PlanterWest;
        root.Block("Box", Vector3.Zero, new Vector3(length, 0.4f, 0.7f), Palette.WoodDark);
        root.Box("Soil", new Vector3(0, 0.41f, 0), new Vector3(length - 0.12f, 0.04f, 0.58f), Palette.Soil);
        foreach (var x in new[] { -length / 2 + 0.1f, 0f, length / 2 - 0.1f })
            root.Block($"Post{x.ToString("0.0", CultureInfo.InvariantCulture)}", new Vector3(x, 0, 0.3f), new Vector3(0.06f, 2.0f, 0.06f), Palette.Wood);
        root.Box("Top", new Vector3(0, 2.0f, 0.3f), new Vector3(length, 0.06f, 0.06f), Palette.Wood);
        // With the planter centred at x = -8.325, the vines hang at -10.05, -8.95, -7.85 and
        // -6.75, each 0.15 west of a work position. Their step of 1.1 repeats the spacing of
        // PositionX.
        for (var i = 0; i < 4; i++)
            root.Sphere($"Vine{i}", new Vector3(-length / 2 + 0.55f + i * 1.1f, 1.75f, 0.3f), new Vector3(0.45f, 0.4f, 0.3f), Palette.GreenDark);
        return root;
    }

    /// <summary>The crop growing in a planter: a row of plants of the kind, on the soil (its origin on the soil's top).</summary>
    public static Node Crop(int kind)
    {
        // An index outside Crops throws here, so the default case below is reached by 0 alone.
        var root = new Node("Crop" + Crops[kind]);
        var length = PlanterEast - PlanterWest - 0.4f;
        for (var i = 0; i < 5; i++)
        {
            // Five plants make four gaps: over the length of 4.15 they stand at -2.075, -1.0375,
            // 0, 1.0375 and 2.075, leaving 0.2 free at each end of the planter.
            var x = -length / 2 + i * length / 4;
            var at = new Vector3(x, 0, 0);
            switch (kind)
            {
                case 1: // carrot: feathery tops and an orange shoulder
                    root.Cone($"Top{i}", at, 0.3f, 0.45f, Palette.Green);
                    root.Sphere($"Root{i}", at, new Vector3(0.12f, 0.1f, 0.12f), Palette.Orange);
                    break;
                case 2: // tomato: a staked bush with red fruit
                    root.Sphere($"Bush{i}", at + new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.55f, 0.4f), Palette.GreenDark);
                    root.Sphere($"Fruit{i}", at + new Vector3(0.12f, 0.3f, -0.12f), new Vector3(0.14f, 0.14f, 0.14f), Palette.Red);
                    break;
                case 3: // corn: tall stalks with a yellow cob
                    root.Cylinder($"Stalk{i}", at, 0.08f, 0.9f, Palette.Green);
                    root.Capsule($"Cob{i}", at + new Vector3(0.08f, 0.55f, 0), 0.12f, 0.3f, Palette.Gold);
                    break;
                case 4: // pumpkin: a round orange fruit under a leaf
                    root.Sphere($"Pumpkin{i}", at + new Vector3(0, 0.14f, 0), new Vector3(0.36f, 0.28f, 0.36f), Palette.Orange);
                    root.Sphere($"Leaf{i}", at + new Vector3(0.12f, 0.2f, 0.15f), new Vector3(0.28f, 0.1f, 0.28f), Palette.Green);
                    break;
                default: // potato: low leafy mounds
                    root.Sphere($"Plant{i}", at + new Vector3(0, 0.1f, 0), new Vector3(0.42f, 0.3f, 0.42f), Palette.Green);
                    break;
            }
        }
        return root;
    }

    /// <summary>A shelf of crates beside a chunk.</summary>
    public static Node Shelf()
    {
        var root = new Node("Shelf");
        root.Block("Frame", Vector3.Zero, new Vector3(0.7f, 1.3f, 0.45f), Palette.WoodDark);
        // Crates are 0.32 high at steps of 0.42, which leaves gaps of 0.1, and the top one ends at
        // 1.21, under the frame's 1.3. Each is tinted 20% further towards gold than the one below.
        for (var i = 0; i < 3; i++)
            root.Block($"Crate{i}", new Vector3(0, 0.05f + i * 0.42f, 0.02f), new Vector3(0.55f, 0.32f, 0.42f), Color.Lerp(Palette.Wood, Palette.Gold, i * 0.2f));
        return root;
    }
}
