using System.Numerics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// The base's floor between the rooms: a corridor in front of every row of rooms, the spine that joins them, the outer
/// walls at the corridors' ends, and the airlock at the north end that leads outside. The airlock is where roles put
/// their helmets on and take them off: the inner volume restores the indoor look, the one between the doors swaps it.
/// </summary>
public static class Deck
{
    public static Node Build(SceneBuild build)
    {
        var m = build.Model;
        var deck = new Node("Deck");
        var floors = deck.Add("Floors");
        var walls = deck.Add("Walls");
        for (var r = 0; r < Plan.Rows; r++)
        {
            var z0 = Plan.CorridorZ(r);
            var z1 = Plan.RoomFrontZ(r);
            m.Rect($"Corridor{r}", -Plan.OuterX, Plan.OuterX, z0, z1, Nav.Walkable);
            floors.Box($"Corridor{r}", new Vector3(0, -0.05f, (z0 + z1) / 2), new Vector3(2 * Plan.OuterX, 0.1f, z1 - z0), Palette.Deck);
            floors.Box($"CorridorLine{r}", new Vector3(0, 0.005f, z0 + 0.35f), new Vector3(2 * Plan.OuterX - 0.4f, 0.01f, 0.08f), Palette.DeckLine);
            foreach (var side in new[] { -1, 1 })
                Wall(walls, $"End{r}{(side < 0 ? "W" : "E")}", new Vector3(side * (Plan.OuterX + Plan.WallThickness / 2), 0, (z0 + z1) / 2),
                    new Vector3(Plan.WallThickness, Plan.WallHeight, z1 - z0));

            // The spine between this row's rooms, up to the next corridor (or the airlock).
            var s0 = z1;
            var s1 = Plan.RoomBackZ(r) + Plan.WallThickness;
            m.Rect($"Spine{r}", -Plan.SpineHalfWidth, Plan.SpineHalfWidth, s0, s1, Nav.Walkable);
            floors.Box($"Spine{r}", new Vector3(0, -0.05f, (s0 + s1) / 2), new Vector3(2 * Plan.SpineHalfWidth, 0.1f, s1 - s0), Palette.Deck);
        }
        Airlock(build, deck);
        return deck;
    }

    public static void Wall(Node parent, string name, Vector3 floorCentre, Vector3 size)
    {
        parent.Block(name, floorCentre, size with { Y = size.Y - 0.06f }, Palette.Wall);
        parent.Box(name + "Cap", floorCentre + new Vector3(0, size.Y - 0.03f, 0), size with { Y = 0.06f }, Palette.WallTop);
    }

    private static void Airlock(SceneBuild build, Node deck)
    {
        var m = build.Model;
        var z0 = Plan.AirlockSouthZ;
        var z1 = Plan.AirlockNorthZ;
        var airlock = deck.Add("Airlock");
        var w = Plan.SpineHalfWidth;
        m.Rect("Airlock", -w, w, z0, z1, Nav.Walkable);
        airlock.Box("Floor", new Vector3(0, -0.05f, (z0 + z1) / 2), new Vector3(2 * w, 0.1f, z1 - z0), Palette.Apron);
        airlock.Box("StripeIn", new Vector3(0, 0.005f, z0 + 0.6f), new Vector3(2 * w, 0.01f, 0.25f), Palette.Hazard);
        airlock.Box("StripeOut", new Vector3(0, 0.005f, z1 - 0.6f), new Vector3(2 * w, 0.01f, 0.25f), Palette.Hazard);
        foreach (var side in new[] { -1, 1 })
            Wall(airlock, side < 0 ? "WallW" : "WallE", new Vector3(side * (w + Plan.WallThickness / 2), 0, (z0 + z1) / 2),
                new Vector3(Plan.WallThickness, Plan.WallHeight, z1 - z0));
        airlock.Box("Lintel", new Vector3(0, Plan.WallHeight - 0.2f, z1 - 0.1f), new Vector3(2 * w + 2 * Plan.WallThickness, 0.4f, 0.2f), Palette.Trim);

        var mask = Rooms.ServiceRooms.WorkerMask;
        var doorPath = build.Blueprint($"{Models.Furniture.Folder}AirlockDoor", AirlockDoor);
        var inner = airlock.AddInstance("InnerDoor", doorPath, new Vector3(-w, 0, z0 + 0.1f));
        var outer = airlock.AddInstance("OuterDoor", doorPath, new Vector3(-w, 0, z1 - 0.35f));
        Volume(build, airlock, "InnerDoorVolume", "AutoDoor", new Vector3(0, 0, z0 + 0.1f), new Vector3(2 * w, 2, 2f))
            .With("AutoDoor").Set("animator", new Ref(inner, Component: "Animator")).Set("canTrigger", mask);
        Volume(build, airlock, "OuterDoorVolume", "AutoDoor", new Vector3(0, 0, z1 - 0.35f), new Vector3(2 * w, 2, 2f))
            .With("AutoDoor").Set("animator", new Ref(outer, Component: "Animator")).Set("canTrigger", mask);
        Volume(build, airlock, "FixHead", "FixHead", new Vector3(0, 0, z0 - 1.1f), new Vector3(2 * w, 2, 0.6f))
            .With("FixHead").Set("canTrigger", mask);
        Volume(build, airlock, "ChangeHead", "ChangeHead", new Vector3(0, 0, (z0 + z1) / 2), new Vector3(2 * w, 2, 0.6f))
            .With("ChangeHead").Set("canTrigger", mask).Set("isNotOut", false);
    }

    /// <summary>A trigger volume standing on the floor at <paramref name="floor"/>, registered in the model.</summary>
    public static Node Volume(SceneBuild build, Node parent, string name, string kind, Vector3 floor, Vector3 size)
    {
        var n = parent.Add(name, floor - parent.WorldPosition).OnLayer(Layers.IgnoreRaycast);
        n.With("BoxCollider").Set("IsTrigger", true).Set("Center", new Vector3(0, size.Y / 2, 0)).Set("Size", size);
        build.Model.Volumes.Add(new Volume(name, kind, n, size));
        return n;
    }

    /// <summary>An airlock door leaf: hinged at its origin, the leaf along +x across a 3-unit gap.</summary>
    public static Node AirlockDoor()
    {
        var root = new Node("AirlockDoor");
        root.With("Animator").Set("Controller", new AssetRef("Animators/Door"));
        root.Block("Leaf", new Vector3(1.5f, 0, 0), new Vector3(2.96f, 2.1f, 0.12f), Palette.Steel);
        root.Box("Window", new Vector3(1.5f, 1.45f, -0.07f), new Vector3(1.2f, 0.45f, 0.03f), Palette.Glow);
        root.Box("Stripe", new Vector3(1.5f, 0.5f, -0.07f), new Vector3(2.8f, 0.15f, 0.03f), Palette.Hazard);
        return root;
    }
}
