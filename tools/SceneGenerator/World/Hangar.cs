/*
 * Builds the hangar bay as a node tree and registers its ground and staff positions in the scene
 * model. Build adds the walkable rectangles first, then draws the floor, walls and pads, calls
 * Decor for the props and Planes for the two aircraft, and ends with the position nodes. The
 * rectangles must come before Decor, because areas are baked in the order added and its booth hole
 * has to overwrite the apron. The root is returned unattached, with the positions bundled in
 * Points.
 */
using System.Numerics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// The hangar bay at the south end of the base: two landing pads on the apron, the staff plane "Aircraft" and the goods
/// plane "GoodsAircraft" on them, and the points where staff step off the plane, wait for it and board it. The apron is
/// crossed only by arrivals and departures, but it is walkable ground: work or bedtime can begin while a new arrival is
/// still on it, and its walk on from there keeps to the ground.
/// </summary>
public static class Hangar
{
    public sealed record Points(Node PlaneArrive, Node WaitLeavePlane, Node Leave, Node SignCamera, Node OffCamera);

    public static (Node Root, Points Points) Build(SceneBuild build)
    {
        var m = build.Model;
        var root = new Node("Hangar");
        var south = Plan.HangarSouthZ;
        var north = Plan.CorridorZ(0);
        var walk = Plan.HangarWalkZ;
        // The walkable part stops 0.5 short of the drawn floor's south edge (z -24.5 against -25)
        // and meets the walk strip at -13.5 without a gap.
        m.Rect("HangarApron", -Plan.OuterX, Plan.OuterX, south + 0.5f, walk, Nav.Walkable);
        m.Rect("HangarWalk", -Plan.OuterX, Plan.OuterX, walk, north, Nav.Walkable);
        root.Box("Apron", new Vector3(0, -0.05f, (south + walk) / 2), new Vector3(2 * Plan.OuterX, 0.1f, walk - south), Palette.Apron);
        root.Box("Walk", new Vector3(0, -0.05f, (walk + north) / 2), new Vector3(2 * Plan.OuterX, 0.1f, north - walk), Palette.Deck);
        root.Box("Edge", new Vector3(0, 0.006f, walk + 0.1f), new Vector3(2 * Plan.OuterX, 0.012f, 0.2f), Palette.Hazard);
        // Each wall is centred half its thickness beyond OuterX, so its inner face lies at x -11
        // or 11, flush with the walkable edge.
        foreach (var side in new[] { -1, 1 })
            Deck.Wall(root, side < 0 ? "WallW" : "WallE", new Vector3(side * (Plan.OuterX + Plan.WallThickness / 2), 0, (south + north) / 2),
                new Vector3(Plan.WallThickness, Plan.WallHeight, north - south));
        foreach (var (name, pad) in new[] { ("StaffPad", Plan.StaffPad), ("GoodsPad", Plan.GoodsPad) })
        {
            // The three discs shrink from 7 to 5.8 while each sits 0.001 higher, so the smaller
            // ones show on top and only a thin hazard ring stays visible.
            root.Cylinder(name, pad + new Vector3(0, 0.001f, 0), 7f, 0.012f, Palette.Dark);
            root.Cylinder(name + "Ring", pad + new Vector3(0, 0.002f, 0), 6.2f, 0.012f, Palette.Hazard);
            root.Cylinder(name + "Inner", pad + new Vector3(0, 0.003f, 0), 5.8f, 0.012f, Palette.Dark);
            root.Box(name + "H1", pad + new Vector3(-0.7f, 0.02f, 0), new Vector3(0.3f, 0.02f, 2f), Palette.White);
            root.Box(name + "H2", pad + new Vector3(0.7f, 0.02f, 0), new Vector3(0.3f, 0.02f, 2f), Palette.White);
            root.Box(name + "H3", pad + new Vector3(0, 0.02f, 0), new Vector3(1.4f, 0.02f, 0.3f), Palette.White);
        }

        Decor(build, root);
        var staff = Planes.Staff(root, Plan.StaffPad);
        Planes.Goods(root, Plan.GoodsPad);
        // The check is passed as a count: the door's z is -19.3, south of the walk line at -13.5,
        // which gives 1 against the required 1.
        build.Model.Need("Staff plane door on the apron", staff.Door.Z < walk ? 1 : 0, 1);

        var positions = root.Add("Positions");
        // Repeats the offset Planes.Staff uses for its Door, just past the foot of the stairs;
        // change both together.
        var door = Plan.StaffPad + new Vector3(2.1f, 0, 0.2f);
        var arrive = positions.Add("PlaneArrivePos", door + new Vector3(0.9f, 0, 0.6f), new Vector3(0, 30, 0));
        var leave = positions.Add("LeavePos", door, new Vector3(0, 270, 0));
        // Halfway across the 1.5 deep walk strip, turned south and slightly west towards the staff
        // pad.
        var wait = positions.Add("WaitLeavePlanePos", new Vector3(-2.6f, 0, walk + 0.75f), new Vector3(0, 200, 0));
        var sign = positions.Add("SignCameraPos", Plan.StaffPad + new Vector3(3.5f, 0, 5.5f));
        var off = positions.Add("OffCameraPos", new Vector3(0, 0, Plan.HangarSouthZ - 10f));
        m.Spot("PlaneArrivePos", arrive);
        m.Spot("LeavePos", leave);
        m.Spot("WaitLeavePlanePos", wait);
        // Points takes wait before leave, and all its members are Nodes, so a swapped pair would
        // still compile.
        return (root, new Points(arrive, wait, leave, sign, off));
    }

    /// <summary>What stands about a hangar: fuel drums and cargo along the walls, a tug, a control booth by the walkway.</summary>
    private static void Decor(SceneBuild build, Node root)
    {
        var m = build.Model;
        var decor = root.Add("Decor");
        var west = -Plan.OuterX;
        // Remainder and integer division lay the drums out two by two: drum 3 gets column 1, row
        // 1, and the red ones (0 and 3) fall on a diagonal.
        for (var i = 0; i < 4; i++)
            decor.Cylinder($"Drum{i}", new Vector3(west + 0.45f + (i % 2) * 0.5f, 0, -23.6f + (i / 2) * 0.55f), 0.45f, 0.7f, i % 3 == 0 ? Palette.Red : Palette.Orange);
        var pallet = build.Blueprint($"{Models.Furniture.Folder}CratePallet", Models.Furniture.CratePallet);
        decor.AddInstance("CargoA", pallet, new Vector3(Plan.OuterX - 0.8f, 0, -23.6f));
        decor.AddInstance("CargoB", pallet, new Vector3(Plan.OuterX - 0.8f, 0, -22.2f), new Vector3(0, 90, 0));
        decor.AddInstance("CargoC", pallet, new Vector3(Plan.OuterX - 2.1f, 0, -23.6f), new Vector3(0, 20, 0));
        var tug = decor.Add("Tug", new Vector3(1.0f, 0, -23.2f), new Vector3(0, 15, 0));
        tug.Block("Body", Vector3.Zero + new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.5f, 1.6f), Palette.Hazard);
        tug.Block("Cab", new Vector3(0, 0.7f, -0.35f), new Vector3(0.9f, 0.55f, 0.7f), Palette.Visor);
        // Centres at 0.2 with a 0.4 wheel touch the floor; the turn about z lays the axle across
        // the tug.
        foreach (var (x, z) in new[] { (-0.55f, -0.5f), (0.55f, -0.5f), (-0.55f, 0.5f), (0.55f, 0.5f) })
            tug.Rod($"Wheel{x}{z}", new Vector3(x, 0.2f, z), 0.4f, 0.18f, Palette.Dark, new Vector3(0, 0, 90));
        var booth = decor.Add("Booth", new Vector3(0, 0, Plan.HangarWalkZ - 1.6f));
        booth.Block("Base", Vector3.Zero, new Vector3(2.2f, 0.9f, 1.4f), Palette.Wall);
        booth.Block("Glass", new Vector3(0, 0.9f, 0), new Vector3(2.2f, 0.8f, 1.4f), Palette.Glass);
        booth.Box("Roof", new Vector3(0, 1.75f, 0), new Vector3(2.4f, 0.1f, 1.6f), Palette.WallTop);
        booth.Box("Console", new Vector3(0, 1.0f, 0.35f), new Vector3(1.6f, 0.2f, 0.4f), Palette.Screen);
        // The hole matches the roof's 2.4 by 1.6 outline, slightly wider than the base, and uses
        // the world position because areas are in world x-z.
        m.RectAround("HangarBooth", booth.WorldPosition, 2.4f, 1.6f, Nav.None);
    }
}
