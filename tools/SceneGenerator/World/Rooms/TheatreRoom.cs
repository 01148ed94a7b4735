using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Game.Core.Constants;
using SceneGenerator.Look;
using SceneGenerator.Models;
using SceneGenerator.Nodes;

namespace SceneGenerator.World.Rooms;

/// <summary>
/// A film studio (rooms 104 to 108). Bunks stand along the back wall, side-on to the camera so sleepers read as lying;
/// the editing benches stand in a row in front of them, their users facing the camera; the consoles stand at the
/// front, where carriers bring their goods in from the door at the far end; the contract poster stands on a board in
/// the near front corner, with the plant and the communicator along the spine wall. Only the equipment the room's
/// row lists gets a model place; beds come in bunks, the low bed first.
/// </summary>
public static class TheatreRoom
{
    public const float BunkPitch = 1.95f, FirstBunkU = -3.55f, BunkLength = 1.85f, BunkDepth = 0.92f;
    public const float BunkZ = Plan.RoomDepth - BunkDepth / 2;
    public const float BedApproachZ = 5.55f;
    public const float FirstBenchU = -3.85f, BenchPitch = 1.05f, BenchZ = 3.3f, BenchUserZ = 4.05f;
    public const float FirstConsoleU = -0.9f, ConsolePitch = 1.25f, ConsoleZ = 1.35f, ConsoleUserZ = 0.6f;
    public const float LowLie = 0.43f, HighLie = 1.62f;
    public const float DoorU0 = -4.25f, DoorU1 = -2.5f;
    public const float PosterU = 3.55f, PosterZ = 0.75f;

    public static readonly Dictionary<int, Color> Floors = new()
    {
        [104] = Palette.Floor104, [105] = Palette.Floor105, [106] = Palette.Floor106, [107] = Palette.Floor107, [108] = Palette.Floor108,
    };

    public static RoomKit Build(SceneBuild build, int key)
    {
        var t = build.Tables;
        var kit = new RoomKit(build, key, Floors[key]);
        var slots = new RoomSlots(key);
        build.RoomSlots[key] = slots;
        kit.BuildShell(Nav.Walkable, DoorU0, DoorU1);

        var benches = t.CountOf(key, G.EquipmentType.WorkBench);
        var consoles = t.CountOf(key, G.EquipmentType.Machine);
        var plants = t.CountOf(key, G.EquipmentType.Plant);
        var communicators = t.CountOf(key, G.EquipmentType.Oxygen);
        if (benches > 4 || consoles > 3 || plants > 1 || communicators > 1)
            throw new InvalidDataException($"Room {key} lists more equipment than a studio holds (4 benches, 3 consoles, 1 plant, 1 communicator).");

        // Equipment roots in the controller's order: benches, consoles, plant, communicator; only those the row uses.
        if (benches > 0)
        {
            var root = kit.TypeRoot("WorkBench");
            for (var i = 0; i < benches; i++)
            {
                var u = FirstBenchU + i * BenchPitch;
                kit.Place(root, Index(i), u, BenchZ, 0, new Vector3(0.95f, 1.1f, 0.7f));
                kit.Hole($"Bench{i}", u - 0.475f, u + 0.475f, BenchZ - 0.35f, BenchZ + 0.35f);
                slots.Benches.Add(kit.Slot($"WorkPos{i}", $"WorkPos{i}", u, BenchUserZ, 180));
            }
        }
        if (consoles > 0)
        {
            var root = kit.TypeRoot("Machine");
            for (var j = 0; j < consoles; j++)
            {
                var u = FirstConsoleU + j * ConsolePitch;
                kit.Place(root, Index(j), u, ConsoleZ, 180, new Vector3(1.0f, 1.3f, 0.6f));
                kit.Hole($"Console{j}", u - 0.5f, u + 0.5f, ConsoleZ - 0.3f, ConsoleZ + 0.3f);
                slots.Consoles.Add(kit.Slot($"WorkPos{benches + j}", $"WorkPos{benches + j}", u, ConsoleUserZ, 0));
            }
        }
        if (plants > 0)
        {
            kit.Place(kit.TypeRoot("tree"), "0", 3.95f, 3.0f, 270, new Vector3(0.9f, 1.6f, 0.9f));
            kit.Hole("Plant", 3.5f, 4.5f, 2.5f, 3.5f);
        }
        if (communicators > 0)
        {
            kit.Place(kit.TypeRoot("communicator"), "0", 4.2f, 4.6f, 270, new Vector3(0.6f, 1.4f, 0.9f));
            kit.Hole("Communicator", 3.85f, 4.5f, 4.1f, 5.1f);
        }

        // Bunks: one per two beds, enough for every bench and console, along the back wall from the far side.
        var beds = benches + consoles;
        var bunks = (beds + 1) / 2;
        if (FirstBunkU + (bunks - 1) * BunkPitch + BunkLength / 2 > RoomKit.HalfWidth - 0.8f)
            throw new InvalidDataException($"Room {key} needs {bunks} bunks; a studio's back wall holds four.");
        var blanket = Color.Lerp(Floors[key], Palette.Dark, 0.3f);
        var bunkPath = build.Blueprint($"{Furniture.Folder}BunkBed{key}", () => Furniture.BunkBed(blanket));
        for (var b = 0; b < bunks; b++)
        {
            var u = FirstBunkU + b * BunkPitch;
            kit.Furniture.AddInstance($"Bunk{b}", bunkPath, kit.L(u, BunkZ));
            kit.Hole($"Bunk{b}", u - BunkLength / 2 - 0.05f, u + BunkLength / 2 + 0.05f, BunkZ - BunkDepth / 2, Plan.RoomDepth);
            // Feet at the west end, head on the pillow in the east, facing the camera: the same on both sides of the spine.
            var feet = kit.World(u, BunkZ) - new Vector3(0.78f, 0, 0) - kit.Origin;
            for (var level = 0; level < 2; level++)
            {
                var index = b * 2 + level;
                slots.SleepMove.Add(kit.Slot($"SleepMove{index}", $"SleepMove{index}", u + (level == 0 ? 0.45f : -0.45f) * kit.S, BedApproachZ, 0));
                var lie = kit.Slots.Add($"SleepLie{index}", feet with { Y = level == 0 ? LowLie : HighLie }, new Vector3(0, 180, 0));
                slots.SleepLie.Add(build.Model.Spot($"{key}.SleepLie{index}", lie));
            }
        }
        var quartersEnd = FirstBunkU + (bunks - 1) * BunkPitch + BunkLength / 2;
        kit.Zone("Quarters", -RoomKit.HalfWidth, quartersEnd, 5.25f, BunkZ - BunkDepth / 2, Nav.RoomArea(key));

        var doorU = (DoorU0 + DoorU1) / 2;
        slots.InitCreat = kit.Slot("InitCreatPos", "InitCreatPos", doorU, 1.3f, 180);
        slots.Rescue = kit.Slot("RoomRescuePos", "RoomRescuePos", doorU, -1.0f, 0);
        slots.FloorProbe = kit.Slot("FloorProbe", "FloorProbe", 2.45f, 2.6f, 0);

        var (poster, signin, levelUp) = PosterBoard(kit);
        var barrier = kit.Root.Heap("Barrier", kit.L(doorU, 0.05f), new Vector3(2.4f, 0.85f, 1.6f), Palette.SandDark).Inactive();

        if (quartersEnd < 3.3f)
            kit.Furniture.AddInstance("Light", build.Blueprint($"{Furniture.Folder}StudioLight", Furniture.StudioLight), kit.L(3.95f, 6.3f), kit.Facing(200));
        var rug = Palette.Shade(Floors[key], 0.86f);
        kit.Furniture.AddInstance("Rug", build.Blueprint($"{Furniture.Folder}StudioRug{key}", () => Furniture.Rug(rug, new Vector2(4.2f, 0.7f))), kit.L(-2.25f, 4.95f));

        kit.Controller("ProjectRoomController")
            .Set("signinPanel", new Ref(signin))
            .Set("levelUpPanel", new Ref(levelUp))
            .Set("initCreatPos", new Ref(slots.InitCreat.Node))
            .Set("barrier", new Ref(barrier))
            .Set("roomRescuePos", new Ref(slots.Rescue.Node))
            .Set("poserIcon", new Ref(poster, Component: "MeshRenderer"))
            .Set("workPos", slots.WorkPos.Select(s => new Ref(s.Node)).ToArray())
            .Set("sleepMovePos", slots.SleepMove.Select(s => new Ref(s.Node)).ToArray())
            .Set("sleepLiePos", slots.SleepLie.Select(s => new Ref(s.Node)).ToArray());

        build.Model.Need($"Room {key} work slots (benches + consoles)", slots.WorkPos.Count(), benches + consoles);
        build.Model.Need($"Room {key} beds (benches + consoles)", slots.SleepMove.Count, benches + consoles);
        build.Model.Need($"Room {key} lying points (one per bed)", slots.SleepLie.Count, slots.SleepMove.Count);
        return kit;
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The contract poster on its board in the near front corner, facing the camera; its renderer's material tells the
    /// contract state. The sign frame around it and the upgrade arrow over it are the two clickable panels; both start hidden.
    /// </summary>
    private static (Node Poster, Node Signin, Node LevelUp) PosterBoard(RoomKit kit)
    {
        var board = kit.Active.Add("PosterBoard", kit.L(PosterU, PosterZ));
        foreach (var x in new[] { -0.55f, 0.55f })
            board.Block($"Leg{x}", new Vector3(x, 0, 0.05f), new Vector3(0.07f, 0.8f, 0.07f), Palette.Dark);
        board.Box("Back", new Vector3(0, 1.3f, 0.05f), new Vector3(1.3f, 1.05f, 0.06f), Palette.Dark);
        var poster = board.Quad("Poster", new Vector3(0, 1.3f, 0.01f), new Vector2(1.15f, 0.9f), Palette.Steel, unlit: true);
        kit.Hole("PosterBoard", PosterU - 0.7f, PosterU + 0.7f, PosterZ - 0.25f, PosterZ + 0.3f);

        var signin = board.Add("SigninPanel").Inactive();
        signin.Box("FrameTop", new Vector3(0, 1.86f, -0.02f), new Vector3(1.45f, 0.09f, 0.04f), Palette.Gold);
        signin.Box("FrameBottom", new Vector3(0, 0.74f, -0.02f), new Vector3(1.45f, 0.09f, 0.04f), Palette.Gold);
        signin.Box("FrameLeft", new Vector3(-0.68f, 1.3f, -0.02f), new Vector3(0.09f, 1.2f, 0.04f), Palette.Gold);
        signin.Box("FrameRight", new Vector3(0.68f, 1.3f, -0.02f), new Vector3(0.09f, 1.2f, 0.04f), Palette.Gold);
        signin.Box("Pen", new Vector3(0.45f, 0.95f, -0.08f), new Vector3(0.42f, 0.06f, 0.06f), Palette.White, new Vector3(0, 0, 35));
        RoomKit.Clickable(signin, new Vector3(1.5f, 2.0f, 0.5f));

        var levelUp = board.Add("LevelUpPanel").Inactive();
        levelUp.Cone("Arrow", new Vector3(0, 2.35f, 0), 0.55f, 0.45f, Palette.Green);
        levelUp.Block("Shaft", new Vector3(0, 1.95f, 0), new Vector3(0.2f, 0.4f, 0.2f), Palette.Green);
        RoomKit.Clickable(levelUp, new Vector3(1.5f, 2.9f, 0.5f));
        return (poster, signin, levelUp);
    }
}
