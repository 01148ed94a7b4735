using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// The two planes, nose to the north. Each root carries the animator whose "downward" and "upward" states land and
/// launch it (8.5 s and 3.167 s, from the shipped plane controller). The goods plane's first child is its cargo hatch
/// with an animator of its own that closes it.
/// </summary>
public static class Planes
{
    public const string StaffName = "Aircraft";
    public const string GoodsName = "GoodsAircraft";

    public static (Node Plane, Vector3 Door) Staff(Node parent, Vector3 pad)
    {
        // The staff plane is away until a visit brings it: its controller starts in a state that is not drawn.
        var plane = parent.Add(StaffName, pad);
        plane.With("Animator").Set("Controller", new AssetRef("Animators/StaffPlane"));
        Body(plane, Palette.White, Palette.Floor107, length: 6.2f, width: 1.5f);
        // The door on the east side, where staff step off.
        plane.Box("Door", new Vector3(0.74f, 0.95f, 0.2f), new Vector3(0.06f, 1.1f, 0.7f), Palette.Dark);
        plane.Block("Stairs", new Vector3(1.3f, 0, 0.2f), new Vector3(1.0f, 0.45f, 0.7f), Palette.Steel);
        return (plane, pad + new Vector3(2.1f, 0, 0.2f));
    }

    public static Node Goods(Node parent, Vector3 pad)
    {
        var plane = parent.Add(GoodsName, pad);
        plane.With("Animator").Set("Controller", new AssetRef("Animators/Plane"));
        // First child: the cargo hatch under the tail, hinged at its top edge.
        var hatch = plane.Add("Hatch", new Vector3(0, 1.5f, -3.2f));
        hatch.With("Animator").Set("Controller", new AssetRef("Animators/Door"));
        hatch.Box("Ramp", new Vector3(0, -0.6f, -0.1f), new Vector3(1.5f, 1.2f, 0.12f), Palette.SteelDark, new Vector3(-20, 0, 0));
        Body(plane, Palette.Steel, Palette.Orange, length: 6.8f, width: 1.9f);
        plane.Block("CargoA", new Vector3(-1.6f, 0, -3.9f), new Vector3(0.7f, 0.6f, 0.7f), Palette.Wood);
        plane.Block("CargoB", new Vector3(-1.5f, 0.6f, -3.85f), new Vector3(0.5f, 0.45f, 0.5f), Palette.Wood, new Vector3(0, 15, 0));
        return plane;
    }

    private static void Body(Node plane, Color hull, Color stripe, float length, float width)
    {
        var y = 1.1f;
        plane.Capsule("Fuselage", new Vector3(0, y, 0), width, length, hull, new Vector3(90, 0, 0));
        plane.Capsule("Stripe", new Vector3(0, y, 0), width * 1.02f, length * 0.7f, stripe, new Vector3(90, 0, 0));
        plane.Sphere("Cockpit", new Vector3(0, y + 0.35f, length / 2 - 0.9f), new Vector3(width * 0.7f, 0.55f, 1.1f), Palette.Visor);
        plane.Box("Wing", new Vector3(0, y - 0.1f, 0.3f), new Vector3(7f, 0.14f, 1.5f), hull);
        plane.Box("WingTipW", new Vector3(-3.45f, y - 0.1f, 0.3f), new Vector3(0.14f, 0.16f, 1.5f), stripe);
        plane.Box("WingTipE", new Vector3(3.45f, y - 0.1f, 0.3f), new Vector3(0.14f, 0.16f, 1.5f), stripe);
        plane.Box("Stabilizer", new Vector3(0, y + 0.3f, -length / 2 + 0.5f), new Vector3(2.8f, 0.1f, 0.8f), hull);
        plane.Box("Fin", new Vector3(0, y + 0.95f, -length / 2 + 0.55f), new Vector3(0.12f, 1.3f, 0.9f), stripe, new Vector3(-12, 0, 0));
        foreach (var side in new[] { -1, 1 })
        {
            plane.Rod($"Engine{side}", new Vector3(side * 1.9f, y - 0.45f, 0.5f), 0.55f, 1.3f, Palette.SteelDark, new Vector3(90, 0, 0));
            plane.Block($"Gear{side}", new Vector3(side * 0.6f, 0, -0.2f), new Vector3(0.2f, y - width / 2 + 0.05f, 0.35f), Palette.Dark);
        }
        plane.Block("GearNose", new Vector3(0, 0, length / 2 - 1.2f), new Vector3(0.16f, y - width / 2 + 0.05f, 0.3f), Palette.Dark);
    }
}
