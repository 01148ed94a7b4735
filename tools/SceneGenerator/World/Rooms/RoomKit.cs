using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.World.Rooms;

/// <summary>
/// The parts every room has, and its own frame for laying them out. Layouts are written in (u, z): z runs from the
/// door line (0) to the back wall, u across the room with +u towards the spine, so the rooms on both sides of the
/// spine share one layout, mirrored. The room object holds its controller, its shell (floor, walls, kerb), the
/// "ActiveRoot" with the equipment roots and furniture, the lock look and its signs, and its slots.
/// </summary>
public sealed class RoomKit
{
    public const float HalfWidth = Plan.RoomWidth / 2;

    /// <summary>The door gap in the front kerb, as u from and to (near the spine unless the room says otherwise).</summary>
    public float DoorU0 { get; private set; } = 1.75f;

    public float DoorU1 { get; private set; } = 3.75f;

    public float DoorU => (DoorU0 + DoorU1) / 2;

    public const float KerbDepth = 0.25f;

    private readonly SceneBuild build;

    public RoomKit(SceneBuild build, int key, Color floor)
    {
        this.build = build;
        Key = key;
        (Row, East) = Plan.RoomPlace(key);
        Origin = Plan.RoomOrigin(Row, East);
        FloorColor = floor;
        Root = build.RoomList.Add($"Room{key}", Origin);
        Shell = Root.Add("Shell");
        Active = Root.Add("ActiveRoot");
        Equip = Active.Add("Equip");
        Furniture = Active.Add("Furniture");
        Slots = Root.Add("Slots");
    }

    public int Key { get; }

    public int Row { get; }

    public bool East { get; }

    public Vector3 Origin { get; }

    public Color FloorColor { get; }

    public Node Root { get; }

    public Node Shell { get; }

    public Node Active { get; }

    public Node Equip { get; }

    public Node Furniture { get; }

    public Node Slots { get; }

    public SceneModel Model => build.Model;

    /// <summary>+1 when +u is +x (a room west of the spine), -1 otherwise.</summary>
    public float S => East ? -1 : 1;

    /// <summary>A room-local position from (u, y, z).</summary>
    public Vector3 L(float u, float y, float z) => new(u * S, y, z);

    public Vector3 L(float u, float z) => L(u, 0, z);

    /// <summary>The world position of (u, z) on the floor.</summary>
    public Vector3 World(float u, float z) => Origin + L(u, z);

    /// <summary>A yaw in the room's frame (0 faces the back wall, 90 faces the spine) as a world yaw.</summary>
    public float Yaw(float yaw) => ((S * yaw % 360) + 360) % 360;

    public Vector3 Facing(float yaw) => new(0, Yaw(yaw), 0);

    /// <summary>Floor, back and side walls, the front kerb with its door gap, and the walkable floor behind it.</summary>
    public void BuildShell(int floorArea, float doorU0 = 1.75f, float doorU1 = 3.75f)
    {
        DoorU0 = doorU0;
        DoorU1 = doorU1;
        var d = Plan.RoomDepth;
        var t = Plan.WallThickness;
        Shell.Box("Floor", L(0, -0.05f, d / 2), new Vector3(Plan.RoomWidth, 0.1f, d), FloorColor);
        Wall("BackWall", L(0, 0, d + t / 2), new Vector3(Plan.RoomWidth + 2 * t, Plan.WallHeight, t));
        Wall("SpineWall", L(HalfWidth + t / 2, 0, (d + t) / 2), new Vector3(t, Plan.WallHeight, d + t));
        Wall("OuterWall", L(-HalfWidth - t / 2, 0, (d + t) / 2), new Vector3(t, Plan.WallHeight, d + t));
        // The front wall is cut away; a low kerb keeps the room's outline and leaves the door open.
        Kerb("KerbFar", -HalfWidth, DoorU0);
        Kerb("KerbNear", DoorU1, HalfWidth);
        foreach (var (name, u) in new[] { ("DoorPostA", DoorU0), ("DoorPostB", DoorU1) })
            Shell.Block(name, L(u, 0, KerbDepth / 2), new Vector3(0.18f, 0.55f, KerbDepth), Palette.Trim);

        var (x0, x1) = XRange(-HalfWidth, HalfWidth);
        Model.Rect($"Room{Key}", x0, x1, Origin.Z + KerbDepth, Origin.Z + d, floorArea);
        var (d0, d1) = XRange(DoorU0, DoorU1);
        Model.Rect($"Room{Key}Door", d0, d1, Origin.Z, Origin.Z + KerbDepth, floorArea);
    }

    /// <summary>A wall standing on the floor: light faces and a dark cap, so cut edges read as outlines.</summary>
    public void Wall(string name, Vector3 floorCentre, Vector3 size)
    {
        Shell.Block(name, floorCentre, size with { Y = size.Y - 0.06f }, Palette.Wall);
        Shell.Box(name + "Cap", floorCentre + new Vector3(0, size.Y - 0.03f, 0), size with { Y = 0.06f }, Palette.WallTop);
    }

    private void Kerb(string name, float u0, float u1)
    {
        var mid = (u0 + u1) / 2;
        Shell.Block(name, L(mid, 0, KerbDepth / 2), new Vector3(MathF.Abs(u1 - u0), 0.16f, KerbDepth), Palette.Trim);
    }

    /// <summary>World x from and to of a span of u.</summary>
    public (float From, float To) XRange(float u0, float u1)
    {
        var a = Origin.X + u0 * S;
        var b = Origin.X + u1 * S;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>Cuts furniture out of the walkable floor.</summary>
    public void Hole(string name, float u0, float u1, float z0, float z1)
    {
        var (x0, x1) = XRange(u0, u1);
        Model.Rect($"Room{Key}{name}", x0, x1, Origin.Z + z0, Origin.Z + z1, Nav.None);
    }

    /// <summary>An area of the room's floor of another kind (a room's own quarters).</summary>
    public void Zone(string name, float u0, float u1, float z0, float z1, int area)
    {
        var (x0, x1) = XRange(u0, u1);
        Model.Rect($"Room{Key}{name}", x0, x1, Origin.Z + z0, Origin.Z + z1, area);
    }

    /// <summary>The root of one equipment type below "ActiveRoot/Equip".</summary>
    public Node TypeRoot(string name, float u = 0, float z = 0, float yaw = 0) => Equip.Add(name, L(u, z), Facing(yaw));

    /// <summary>
    /// A model place: where an equipment's model is loaded (turned as the place is), with the collider and pointer
    /// trigger that make a click on it open the room panel.
    /// </summary>
    public Node Place(Node parent, string name, float u, float z, float yaw, Vector3 footprint)
    {
        var world = Origin + L(u, z);
        var local = world - parent.WorldPosition;
        var n = parent.Add(name, Vector3.Transform(local, System.Numerics.Quaternion.Inverse(parent.WorldRotation)));
        n.Euler = new Vector3(0, (Yaw(yaw) - parent.WorldRotation.YawDegrees() + 360) % 360, 0);
        Clickable(n, footprint);
        return n;
    }

    /// <summary>A solid collider of <paramref name="size"/> standing on the node's floor, and a pointer trigger.</summary>
    public static void Clickable(Node n, Vector3 size)
    {
        n.With("BoxCollider").Set("Center", new Vector3(0, size.Y / 2, 0)).Set("Size", size);
        n.With("PointerTrigger");
    }

    /// <summary>A named position of the room (a slot, a bed, a spawn point) under "Slots", registered in the model.</summary>
    public Spot Slot(string key, string name, float u, float z, float yaw, float y = 0)
    {
        var n = Slots.Add(name, L(u, y, z), Facing(yaw));
        return Model.Spot($"{Key}.{key}", n);
    }

    /// <summary>
    /// The lock look (shown while locked or building) and its three signs: the construction sign with its countdown,
    /// the build tip of a room that may be built now and the mask of one that may not yet. All start hidden.
    /// </summary>
    public (Node LockRoot, Node LockTime, Node LockTip, Node LockMask) LockParts()
    {
        var d = Plan.RoomDepth;
        var lockRoot = Root.Add("LockRoot").Inactive();
        lockRoot.Box("Sheet", L(0, 0.01f, d / 2), new Vector3(Plan.RoomWidth - 0.1f, 0.02f, d - 0.1f), Palette.Steel);
        for (var i = 0; i < 3; i++)
            lockRoot.Block($"Crate{i}", L(-2.8f + i * 0.7f, 0, 5.8f - (i % 2) * 0.6f), new Vector3(0.6f, 0.6f, 0.6f), Palette.Wood, new Vector3(0, 10 * i, 0));
        lockRoot.Block("Tape", L((DoorU0 + DoorU1) / 2, 0.5f, KerbDepth / 2), new Vector3(DoorU1 - DoorU0, 0.08f, 0.05f), Palette.Hazard);
        for (var i = 0; i < 4; i++)
            lockRoot.Block($"Scaffold{i}", L(-1.5f + i * 1.2f, 0, d - 0.35f), new Vector3(0.08f, 2.1f, 0.08f), Palette.SteelDark);
        lockRoot.Box("ScaffoldDeck", L(0.3f, 2.1f, d - 0.35f), new Vector3(3.8f, 0.08f, 0.4f), Palette.Wood);

        var lockTime = Root.Add("LockTime", L(0, 3.2f), Facing(0)).Inactive();
        lockTime.Block("Post", Vector3.Zero, new Vector3(0.12f, 1.2f, 0.12f), Palette.SteelDark);
        lockTime.Box("Board", new Vector3(0, 1.45f, 0), new Vector3(1.4f, 0.8f, 0.1f), Palette.Hazard);
        lockTime.Box("Stripe", new Vector3(0, 1.45f, -0.06f), new Vector3(1.2f, 0.16f, 0.02f), Palette.Dark);
        // The countdown widget hangs over the site rather than over the sign, and passes taps through: the whole site
        // takes them, so a tap on the countdown (or anywhere on the room) opens the building panel.
        lockTime.With("BoxCollider").Set("Center", new Vector3(0, 1.3f, d / 2 - 3.2f)).Set("Size", new Vector3(Plan.RoomWidth - 0.1f, 2.6f, d - 0.1f));
        lockTime.With("PointerTrigger");

        var lockTip = Root.Add("LockTip", L(0, 3.2f), Facing(0)).Inactive();
        lockTip.Cylinder("Pad", Vector3.Zero, 1.6f, 0.08f, Palette.Green);
        lockTip.Box("PlusA", new Vector3(0, 1.2f, 0), new Vector3(1.0f, 0.3f, 0.3f), Palette.White);
        lockTip.Box("PlusB", new Vector3(0, 1.2f, 0), new Vector3(0.3f, 1.0f, 0.3f), Palette.White);
        Clickable(lockTip, new Vector3(1.6f, 1.8f, 1.6f));

        var lockMask = Root.Add("LockMask").Inactive();
        lockMask.Box("Shade", L(0, 1.3f, d / 2), new Vector3(Plan.RoomWidth, 2.6f, d), Palette.Dark.WithAlpha(0.72f));
        return (lockRoot, lockTime, lockTip, lockMask);
    }

    /// <summary>The fields every room controller takes.</summary>
    public NodeComponent Controller(string type)
    {
        var (lockRoot, lockTime, lockTip, lockMask) = LockParts();
        return Root.With(type)
            .Set("curRoomKey", Key)
            .Set("activeRoot", new Ref(Active))
            .Set("lockRoot", new Ref(lockRoot))
            .Set("lockTime", new Ref(lockTime))
            .Set("lockTip", new Ref(lockTip))
            .Set("lockMask", new Ref(lockMask));
    }
}

internal static class RotationExtensions
{
    /// <summary>The yaw in degrees of a rotation about y.</summary>
    public static float YawDegrees(this System.Numerics.Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
