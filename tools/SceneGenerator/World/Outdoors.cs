using System.Numerics;
using SceneGenerator.Look;
using SceneGenerator.Models;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// Outside the dome: the yard north of the airlock, the path between the greenhouse and the oil field, the oil field
/// with its pumps, buckets, tank and waiting line, and the distress slots where a storm leaves oil carriers under sand
/// (grouped by the carrier's studio, with the boss's dig position beside each).
/// </summary>
public static class Outdoors
{
    public const float OilQueueSpace = 0.8f;
    public static readonly Vector2[] Pumps = [new(6f, 39f), new(9.9f, 39f), new(6f, 42f), new(9.9f, 42f), new(6f, 45f), new(9.9f, 45f)];
    public const float EntranceSouth = 37.75f, EntranceNorth = 39.25f;

    /// <summary>Distress slots per studio: the feet of each lying position, in a column along the yard's south edge.</summary>
    public static readonly (int Room, float X, int Slots)[] DistressGroups =
    [
        (104, -10.4f, 2), (105, -7.6f, 2), (106, -4.8f, 2), (107, 3.0f, 3), (108, 6.1f, 3),
    ];

    public const float FirstDistressZ = 31.7f, DistressPitch = 0.85f, BodyLength = 1.6f;

    public sealed record Oil(Node Root, List<Spot> WorkPos, List<Node> Buckets, Spot PutDown, Line Line);

    public sealed record Distress(Node Root, Dictionary<int, List<Spot>> Lying, Dictionary<int, List<Spot>> Rescue, Dictionary<string, Node> Sand);

    public static Node Yard(SceneBuild build)
    {
        var m = build.Model;
        var root = new Node("Yard");
        float s = Plan.YardSouthZ, n = Plan.YardNorthZ, top = Plan.OutdoorsNorthZ;
        m.Rect("Yard", -Plan.OuterX, Plan.OuterX, s, n, Nav.Walkable);
        m.Rect("Path", -Plan.PathHalfWidth, Plan.PathHalfWidth, n, top, Nav.Walkable);
        root.Box("Yard", new Vector3(0, -0.04f, (s + n) / 2), new Vector3(2 * Plan.OuterX, 0.06f, n - s), Palette.SandDark);
        root.Box("Path", new Vector3(0, -0.04f, (n + top) / 2), new Vector3(2 * Plan.PathHalfWidth, 0.06f, top - n), Palette.SandDark);
        foreach (var (x, z, size) in new[] { (-13.5f, 36f, 1.6f), (13.2f, 33.5f, 1.2f), (-12.8f, 44f, 1.0f), (12.6f, 46f, 1.4f), (0f, 49f, 1.8f) })
            root.Sphere($"Rock{x}", new Vector3(x, 0.1f, z), new Vector3(size, size * 0.55f, size * 0.8f), Palette.Rock, new Vector3(0, x * 7, 0));
        return root;
    }

    public static Oil OilField(SceneBuild build)
    {
        var m = build.Model;
        var root = new Node("OilField");
        float west = Plan.OilWestX, east = Plan.OilEastX, south = Plan.YardNorthZ + 0.5f, north = Plan.OutdoorsNorthZ;
        m.Rect("OilField", west, east, south, north, Nav.Walkable);
        m.Rect("OilEntrance", west - 0.5f, west, EntranceSouth, EntranceNorth, Nav.Walkable);
        root.Box("Ground", new Vector3((west + east) / 2, -0.035f, (south + north) / 2), new Vector3(east - west, 0.06f, north - south), Palette.Rock);
        Fence(root, "FenceSouth", new Vector3(west - 0.25f, 0, south - 0.25f), new Vector3(east + 0.25f, 0, south - 0.25f));
        Fence(root, "FenceNorth", new Vector3(west - 0.25f, 0, north + 0.25f), new Vector3(east + 0.25f, 0, north + 0.25f));
        Fence(root, "FenceEast", new Vector3(east + 0.25f, 0, south - 0.25f), new Vector3(east + 0.25f, 0, north + 0.25f));
        Fence(root, "FenceWestA", new Vector3(west - 0.25f, 0, south - 0.25f), new Vector3(west - 0.25f, 0, EntranceSouth));
        Fence(root, "FenceWestB", new Vector3(west - 0.25f, 0, EntranceNorth), new Vector3(west - 0.25f, 0, north + 0.25f));

        var pumpPath = build.Blueprint($"{Furniture.Folder}Pumpjack", Furniture.Pumpjack);
        var work = new List<Spot>();
        var buckets = new List<Node>();
        var bucketPath = build.Blueprint($"{Furniture.Folder}Bucket", Bucket);
        for (var i = 0; i < Pumps.Length; i++)
        {
            var p = Pumps[i];
            root.AddInstance($"Pump{i}", pumpPath, new Vector3(p.X, 0, p.Y));
            m.RectAround($"Pump{i}", new Vector3(p.X, 0, p.Y), 2.3f, 0.9f, Nav.None);
            work.Add(m.Spot($"Oil.WorkPos{i}", root.Add($"WorkPos{i}", new Vector3(p.X - 1.7f, 0, p.Y), new Vector3(0, 90, 0))));
            buckets.Add(root.AddInstance($"Bucket{i}", bucketPath, new Vector3(p.X - 1.55f, 0, p.Y + 0.6f)).Inactive());
        }

        // The tank the carriers empty their cans into, in the yard by the field.
        var tankAt = new Vector3(8f, 0, south - 1f);
        root.AddInstance("Tank", build.Blueprint($"{Furniture.Folder}OilTank", Furniture.OilTank), tankAt);
        m.RectAround("OilTank", tankAt, 1.5f, 1.0f, Nav.None);
        var putDown = m.Spot("Oil.PutDownPos", root.Add("PutDownPos", tankAt + new Vector3(0, 0, -1.05f)));

        // The line: its head just inside the gate, facing the pumps; the places run back west across the path.
        var head = root.Add("WaitWorkQueue", new Vector3(west + 0.5f, 0, (EntranceSouth + EntranceNorth) / 2), new Vector3(0, 90, 0));
        var capacity = (int)MathF.Floor((west + 0.5f - (-Plan.PathHalfWidth + 0.6f)) / OilQueueSpace) + 1;
        head.With("QueueObject").Set("head", new Ref(head)).Set("roleSpace", OilQueueSpace).Set("maxLineCount", capacity)
            .Set("equipmentId", -1).Set("roomId", -1);
        var line = new Line("Oil.Queue", head, OilQueueSpace, capacity);
        m.Lines.Add(line);

        root.With("OilFieldRoomController")
            .Set("putDownPos", new Ref(putDown.Node))
            .Set("waitWorkQueue", new Ref(head))
            .Set("workPos", work.Select(s => new Ref(s.Node)).ToArray())
            .Set("bucket", buckets.Select(b => new Ref(b)).ToArray());
        m.Need("Oil buckets (one per work position)", buckets.Count, work.Count);
        return new Oil(root, work, buckets, putDown, line);
    }

    private static void Fence(Node parent, string name, Vector3 from, Vector3 to)
    {
        var mid = (from + to) / 2;
        var length = Vector3.Distance(from, to);
        var alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Z - from.Z);
        var size = alongX ? new Vector3(length, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, length);
        parent.Box(name + "Rail", mid + new Vector3(0, 0.75f, 0), size, Palette.Hazard);
        parent.Box(name + "RailLow", mid + new Vector3(0, 0.4f, 0), size, Palette.Hazard);
        var posts = Math.Max(2, (int)MathF.Ceiling(length / 2f) + 1);
        for (var i = 0; i < posts; i++)
            parent.Block($"{name}Post{i}", Vector3.Lerp(from, to, i / (float)(posts - 1)), new Vector3(0.1f, 0.85f, 0.1f), Palette.SteelDark);
    }

    /// <summary>A bucket that fills: its animator's fill states raise the oil inside (the pose scales its "Fill" part).</summary>
    public static Node Bucket()
    {
        var root = new Node("Bucket");
        root.With("Animator").Set("Controller", new AssetRef("Animators/Bucket"));
        root.Cylinder("Pail", Vector3.Zero, 0.36f, 0.4f, Palette.Steel);
        var fill = root.Add("Fill", new Vector3(0, 0.03f, 0));
        fill.Cylinder("Oil", Vector3.Zero, 0.31f, 0.36f, Palette.Oil);
        return root;
    }

    /// <summary>
    /// The distress slots: a column of lying positions per studio, the body stretching east from its feet and facing
    /// the camera, the boss's dig position at each head; sand heaps over them, one per studio for 104 to 106, and for
    /// 107 and 108 one over slot 0 and one over slots 1 and 2. All heaps start hidden.
    /// </summary>
    public static Distress DistressSlots(SceneBuild build)
    {
        var m = build.Model;
        var root = new Node("Distress");
        var lying = new Dictionary<int, List<Spot>>();
        var rescue = new Dictionary<int, List<Spot>>();
        var sand = new Dictionary<string, Node>();
        foreach (var (room, x, slots) in DistressGroups)
        {
            var group = root.Add($"Room{room}");
            lying[room] = [];
            rescue[room] = [];
            for (var i = 0; i < slots; i++)
            {
                var z = FirstDistressZ + i * DistressPitch;
                lying[room].Add(m.Spot($"Distress.{room}.{i}", group.Add($"DistressPos{i}", new Vector3(x, 0, z), new Vector3(0, 180, 0))));
                rescue[room].Add(m.Spot($"Rescue.{room}.{i}", group.Add($"RescuePos{i}", new Vector3(x + BodyLength + 0.55f, 0, z), new Vector3(0, 270, 0))));
            }
        }
        void Heap(string field, int room, int first, int last)
        {
            var x = DistressGroups.Single(g => g.Room == room).X;
            var z0 = FirstDistressZ + first * DistressPitch;
            var z1 = FirstDistressZ + last * DistressPitch;
            sand[field] = root.Heap(field, new Vector3(x + BodyLength / 2, 0, (z0 + z1) / 2), new Vector3(BodyLength + 0.6f, 0.55f, z1 - z0 + 0.9f), Palette.SandDark).Inactive();
        }
        Heap("room1Sand", 104, 0, 1);
        Heap("room2Sand", 105, 0, 1);
        Heap("room3Sand", 106, 0, 1);
        Heap("room41Sand", 107, 0, 0);
        Heap("room42Sand", 107, 1, 2);
        Heap("room52Sand", 108, 0, 0);
        Heap("room51Sand", 108, 1, 2);
        return new Distress(root, lying, rescue, sand);
    }
}
