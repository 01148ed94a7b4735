/*
 * Checks two things against each other: the tree and figures that the scene generator produces,
 * and the scene that the engine actually loads. The constructor loads the scene through a test
 * host, and xUnit builds a fresh instance per test, so the host and the load are repeated for each
 * one. Locate is the bridge between the two sides, turning a generator node into its loaded entity
 * by position in the tree. Tests about walking use the navigation grid that came with the load,
 * and tests about rooms read the content tables and the controllers' fields. Many tests gather
 * their problems in a list and assert once at the end, so a single run reports them together.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Blueprints;
using Engine.CameraRig;
using Engine.Core;
using Engine.Events;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Systems;
using Game.World.Rooms;
using SceneGenerator.Nodes;
using SceneGenerator.World;
using TestSupport;

namespace Game.Tests.Content;

/// <summary>
/// The scene validator: loads the shipped game scene and checks it against what the game's components will look up
/// in it (objects by name and path, the fields' references, slot counts against the tables) and against the walks its
/// roles make (every walk finds a path under its mask and ends on its target; the greenhouse is cut off when both of
/// its doors are blocked).
/// </summary>
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host with the shipped content
    /// exists by the time the scene is loaded.
    /// </summary>
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);
    /// <summary>
    /// The generator's own result for this scene; the tests only read it and take their
    /// expectations from it.
    /// </summary>
    private readonly GameSceneResult model = WorldContent.Generated.GameScene;
    private readonly Scene scene;

    public GameSceneTests()
    {
        // The load has to succeed before the active scene is read, or the field below would hold
        // some other scene.
        Assert.True(SceneManager.LoadFirstScene(SceneManager.GetBuildIndex(GameScene.Name)));
        scene = SceneManager.ActiveScene;
    }

    public void Dispose() => host.Dispose();

    /// <summary>The loaded entity made from a node of the generator's tree (found by the same child positions).</summary>
    private Entity Locate(Node n)
    {
        // Child indexes from the node upwards. For a node that is the second child of B, where B
        // is the first child of root A, the list becomes [1, 0]; the walk down reads it from the
        // end, taking child 0 of A and then child 1 of B.
        var chain = new List<int>();
        for (var x = n; x.Parent is not null; x = x.Parent) chain.Add(x.Parent.Children.ToList().IndexOf(x));
        var top = n;
        while (top.Parent is not null) top = top.Parent;
        // Relies on the scene's root entities having the same order as the generator's roots. The
        // name check that follows catches a shifted order at once instead of letting the walk go
        // down the wrong tree.
        var e = scene.RootEntities[model.Roots.ToList().IndexOf(top)];
        Assert.Equal(top.Name, e.Name);
        for (var i = chain.Count - 1; i >= 0; i--) e = e.Transform.GetChild(chain[i]).Entity;
        Assert.Equal(n.Name, e.Name);
        return e;
    }

    private Entity Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = scene.RootEntities.FirstOrDefault(e => e.Name == (slash < 0 ? path : path[..slash]));
        var t = root is null ? null : slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
        Assert.True(t is not null, $"The scene has no {path}.");
        return t.Entity;
    }

    [Fact]
    public void Every_object_the_game_finds_by_name_is_there_with_what_it_needs()
    {
        var plane = Entity.Find("Aircraft")!.GetComponent<Animator>()!;
        var goods = Entity.Find("GoodsAircraft")!;
        // Both aircraft are asked for both states, because either can be missing one
        // independently; the state name is the failure message.
        Assert.All(new[] { "downward", "upward" }, s => Assert.True(plane.HasState(s) && goods.GetComponent<Animator>()!.HasState(s), s));
        // These lengths are compared exactly, so a retimed clip needs its number changed here as
        // well.
        Assert.Equal(8.5f, plane.Controller!.Find("downward")!.Length);
        Assert.Equal(3.167f, plane.Controller.Find("upward")!.Length);
        Assert.True(goods.Transform.GetChild(0).Entity.GetComponent<Animator>()!.HasState("Close"));

        var uiRoot = Entity.Find("UIRoot")!;
        Assert.False(uiRoot.Transform.Find("UIMark")!.Entity.ActiveSelf);
        Assert.NotNull(Entity.Find("UICamera")!.GetComponent<Camera>());
        Assert.NotNull(Camera.Main!.GetComponent<CameraBrain>());
        Assert.Single(Entity.FindAll<GameMain>());

        // The day-night tint: keyframes in ascending clock time, tinting a renderer.
        var tint = Assert.Single(Entity.FindAll<ShadowColor>());
        // The fields are looked up by name as text, so renaming one in ShadowColor breaks this
        // test at run time and not at compile time.
        var keys = (TimeWithColor[])SerializedMember.Find(typeof(ShadowColor), "colorChangeSetting")!.GetValue(tint)!;
        Assert.True(keys.Length > 1);
        // Pairs each keyframe with its successor as minutes of the day: 6:30 becomes 390 and 18:00
        // becomes 1080. The comparison is strict, so two keyframes at the same minute fail too.
        Assert.True(keys.Select(k => k.hour * 60 + k.min).Zip(keys.Skip(1).Select(k => k.hour * 60 + k.min)).All(p => p.First < p.Second));
        Assert.NotNull(SerializedMember.Find(typeof(ShadowColor), "shadowRenderer")!.GetValue(tint));
    }

    [Fact]
    public void Every_field_of_every_component_points_at_an_object_of_the_scene_also_for_components_to_come()
    {
        var problems = new List<string>();
        // Works from the references the generator's components declare, not from a list of known
        // types, so a new component is covered as soon as it declares its references.
        foreach (var node in model.Roots.SelectMany(r => r.DepthFirst()))
            foreach (var component in node.Components)
                foreach (var (field, target) in component.References())
                {
                    var e = Locate(target.Target);
                    // Below is an optional path under the target's entity. Without it the target
                    // itself is meant; with it, a path that leads nowhere gives null and is
                    // reported as a problem.
                    var at = target.Below is { } below ? e.Transform.Find(below)?.Entity : e;
                    if (at is null) problems.Add($"{node} {component.Type}.{field}: nothing at {target.Target}/{target.Below}");
                    else if (target.Component is { } c && !at.Components.Any(x => x.GetType().Name == c))
                        problems.Add($"{node} {component.Type}.{field}: {at.Name} has no {c}");
                }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_spot_of_the_model_is_an_object_of_the_scene_where_the_model_puts_it()
    {
        foreach (var spot in model.Model.Spots.Values)
        {
            var e = Locate(spot.Node);
            // The tolerance leaves room for rounding when transforms are composed from parents.
            // For the facing, 1e-3 between unit vectors is roughly 0.06 degrees.
            Assert.True(Vector3.Distance(e.Transform.Position, spot.Position) < 1e-3f, $"{spot.Key} is at {e.Transform.Position}, not {spot.Position}");
            Assert.True(Vector3.Distance(e.Transform.Forward, spot.Forward) < 1e-3f, $"{spot.Key} faces {e.Transform.Forward}, not {spot.Forward}");
        }
    }

    [Fact]
    public void The_slots_hold_as_many_places_as_the_tables_need()
    {
        // Only a shortage is a problem: 4 of 5 is listed, while 6 of 5 passes.
        var short_ = model.Model.Counts.Where(c => c.Found < c.Needed).Select(c => $"{c.What}: {c.Found} of {c.Needed}").ToList();
        Assert.True(short_.Count == 0, string.Join("\n", short_));
        Assert.Equal(5, model.Parts.Greenhouse.ChunkPositions.Count);
        // Buckets and work positions must match in number, and the buckets have to start hidden.
        Assert.Equal(model.Parts.Oil.WorkPos.Count, model.Parts.Oil.Buckets.Count);
        Assert.All(model.Parts.Oil.Buckets, b => Assert.False(Locate(b).ActiveSelf));
        // Lying places for rooms 104 to 108 in that order, so room 104 needs two and room 108
        // three. A change to the layout has to be repeated here.
        Assert.Equal([2, 2, 2, 3, 3], new[] { 104, 105, 106, 107, 108 }.Select(r => model.Parts.Distress.Lying[r].Count));
        foreach (var (room, slots) in model.Parts.Rooms.Where(r => r.Value.SleepMove.Count > 0))
        {
            // Beds come in bunks: odd beds are high, 1.62 above the approach point, even ones low, 0.43 above.
            for (var i = 0; i < slots.SleepLie.Count; i++)
                Assert.Equal(i % 2 == 1 ? 1.62f : 0.43f, slots.SleepLie[i].Position.Y - slots.SleepMove[i].Position.Y, 3);
        }
    }

    [Fact]
    public void Every_room_is_a_child_of_the_registry_with_its_roots_lock_parts_and_clickable_model_places()
    {
        var registry = Entity.Find("RoomList")!;
        var rooms = RoomTemplateData.Instance!.data;
        // Comparing the sorted name lists finds a missing room, a duplicate and also any extra
        // child of the registry that is not a room of the table.
        Assert.Equal(rooms.Select(r => $"Room{r.key}").Order(), registry.Transform.Children.Select(c => c.Entity.Name).Order());
        foreach (var room in rooms)
        {
            var r = registry.Transform.Find($"Room{room.key}")!;
            Assert.Equal("ActiveRoot", r.Find("ActiveRoot")!.Entity.Name);
            foreach (var part in new[] { "LockRoot", "LockTime", "LockTip", "LockMask" }) Assert.True(r.Find(part) is not null, $"Room {room.key} has no {part}");
            foreach (var sign in new[] { "LockTime", "LockTip" }) Clickable(r.Find(sign)!.Entity);
            var controller = r.Entity.GetComponent<BaseRoomController>();
            // The controller's key is a number and the table's key is text, so the number is
            // written in the invariant culture before comparing.
            Assert.True(controller is not null && controller.curRoomKey.ToString(CultureInfo.InvariantCulture) == room.key, $"Room{room.key} has no controller of its key");
            // One type per listed equipment, with repeats kept because they are counted further
            // down. Single throws when an equipment id is missing from the table or occurs twice.
            var types = room.Equipments.Split(',').Select(id => RoomEquipTemplateData.Instance!.data.Single(e => e.key == id).Type).ToList();
            foreach (var type in types.Distinct())
            {
                // The controller maps an equipment type to a path below the room and a flag
                // telling whether that path holds several places.
                Assert.True(controller.TypeToPathIsMulti.TryGetValue(type, out var where), $"Room {room.key}'s controller has no root for type {type}");
                var (path, multi) = where;
                var root = r.Find(path);
                Assert.True(root is not null, $"Room {room.key} has no {path}");
                // For a single place the root itself takes the click. Otherwise its children do,
                // and their number must match exactly: with types 1, 1, 2 and a multiple root for
                // type 1, that root needs two children, no more and no fewer.
                if (!multi)
                {
                    Clickable(root.Entity);
                    continue;
                }
                Assert.Equal(types.Count(t => t == type), root.ChildCount);
                foreach (var place in root.Children) Clickable(place.Entity);
            }
        }
    }

    private static void Clickable(Entity e)
    {
        // The pattern fails for a missing collider as well as for one that is a trigger, so one
        // assertion covers both.
        Assert.True(e.GetComponent<Collider>() is { IsTrigger: false }, $"{e.Transform.HierarchyPath} has no solid collider");
        Assert.True(e.GetComponent<PointerTrigger>() is not null, $"{e.Transform.HierarchyPath} has no pointer trigger");
    }

    [Fact]
    public void Every_walk_of_the_roles_finds_its_path_under_its_mask_and_ends_on_its_target()
    {
        var problems = new List<string>();
        // One path object is reused for all walks; its corners are read only after a search that
        // succeeded.
        var path = new NavPath();
        foreach (var w in model.Model.Walks)
        {
            var found = NavMesh.CalculatePath(w.FromPos, w.ToPos, w.Mask, path);
            // The model also lists walks that must not connect, so finding a path can be the
            // failure. Where a path is expected and found, its last corner is then compared with
            // the target.
            if (found != w.Connects)
                problems.Add($"{w.What}: {w.From} -> {w.To} over {w.Mask} {(found ? "connects but must not" : "finds no path")}");
            else if (found && new Vector2(path.Corners[^1].X - w.ToPos.X, path.Corners[^1].Z - w.ToPos.Z).Length() > 1e-4f)
                problems.Add($"{w.What}: {w.From} -> {w.To} ends at {path.Corners[^1]}");
        }
        // The message gives the full number of failures but lists at most 40 of them.
        Assert.True(problems.Count == 0, $"{problems.Count} of {model.Model.Walks.Count} walks fail:\n" + string.Join("\n", problems.Take(40)));
        // Keeps the blocked case alive: if the model lost its walks that must not connect, the
        // loop would pass without testing a cut-off place.
        Assert.Contains(model.Model.Walks, w => !w.Connects);
    }

    [Fact]
    public void Every_position_a_role_walks_to_and_every_place_of_a_waiting_line_lies_on_walkable_ground()
    {
        var grid = NavMesh.Grid!;
        var problems = new List<string>();
        void OnGrid(string what, Vector3 p)
        {
            var (x, z) = grid.CellOf(p);
            // A negative area means the cell belongs to no area. Spots only need some area here,
            // while the waiting lines below must lie on cells allowed by the ground mask.
            if (grid.GetArea(x, z) < 0) problems.Add($"{what} at {p} is off the grid");
        }
        // Lying places and distress spots are exempt by their key, so a new kind of spot is held
        // to the grid unless its key matches one of these two patterns.
        foreach (var s in model.Model.Spots.Values.Where(s => !s.Key.Contains("SleepLie", StringComparison.Ordinal) && !s.Key.StartsWith("Distress.", StringComparison.Ordinal)))
            OnGrid(s.Key, s.Position);
        foreach (var line in model.Model.Lines)
            for (var i = 0; i < line.Capacity; i++)
            {
                var (x, z) = grid.CellOf(line.Place(i));
                if (!grid.IsAllowed(x, z, Walks.Ground)) problems.Add($"{line.Key} place {i} at {line.Place(i)} is not on walkable ground");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Triggers_react_to_roles_and_no_role_is_put_down_inside_one()
    {
        var worker = LayerMask.NameToLayer("Worker");
        foreach (var v in model.Model.Volumes)
        {
            var trigger = v.Node.Components.Single(c => c.Type == v.Kind);
            // The mask has one bit per layer, so the layer's index is shifted into place first; an
            // index of 3, for instance, tests the value 8.
            Assert.True((((int)trigger.Get("canTrigger")!) & (1 << worker)) != 0, $"{v.Key} ignores the Worker layer");
            var box = Locate(v.Node).GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // A role's centre: where its collider meets the volumes.
            var inside = model.Model.Spots.Values.Where(s => box.ContainsPoint(s.Position + new Vector3(0, 0.85f, 0))).Select(s => s.Key).ToList();
            // A cabin's door volume must contain exactly one spot, its own toilet place, whose key
            // is the volume's key with Cabin replaced by ToiletPos. The two head-changing volumes
            // must contain none, and other kinds are not checked for spots.
            if (v.Kind == "ToiletAutoDoor") Assert.Equal([v.Key.Replace("Cabin", "ToiletPos", StringComparison.Ordinal)], inside);
            else if (v.Kind is "ChangeHead" or "FixHead") Assert.Empty(inside);
        }
    }

    /// <summary>A closed cabin reads as taken, so before anyone has used one every cabin stands open; the other doors are shut.</summary>
    [Fact]
    public void Before_anyone_has_used_them_the_cabin_doors_stand_open_and_the_other_doors_shut()
    {
        // The doors' states are read only after some frames have run, so that scripts and
        // animators have had their turn.
        host.RunFrames(64);
        var doors = Entity.FindAll<Game.World.Triggers.AutoDoor>();
        // Without this the loop could pass with no cabin door in it, leaving the open case
        // untested.
        Assert.NotEmpty(doors.OfType<Game.World.Triggers.ToiletAutoDoor>());
        foreach (var door in doors)
        {
            var open = door is Game.World.Triggers.ToiletAutoDoor;
            Assert.Equal(open ? "Open" : "Close", door.animator!.CurrentState);
            // Checks the pose as well as the state name, since a state could be current while the
            // door stands at the wrong angle.
            Assert.Equal(open ? 90f : 0f, AnimatorPose.Of(door.animator).EulerDegrees.Y, 1e-3f);
        }
    }

    /// <summary>Roles change their look at the airlock only, so every way between indoors and outdoors must pass its volume.</summary>
    [Fact]
    public void The_airlock_is_the_only_way_between_the_base_and_the_outside()
    {
        var grid = NavMesh.Grid!;
        var change = model.Model.Volumes.Single(v => v.Kind == "ChangeHead");
        var centre = change.Node.WorldPosition;
        // Opposite corners of the volume, centre minus and plus half its size, give the range of
        // cells it covers. This takes the volume as aligned with the grid's axes.
        var (x0, z0) = grid.CellOf(centre - change.Size / 2);
        var (x1, z1) = grid.CellOf(centre + change.Size / 2);
        var inside = model.Model["PlaneArrivePos"].Position;
        var outside = model.Parts.Oil.WorkPos[0].Position;
        // Proves first that a way exists; otherwise the final assertion would hold even if the two
        // places had never been connected.
        Assert.True(NavMesh.CalculatePath(inside, outside, NavGrid.AllAreas, new NavPath()));
        // Blocks the volume's cells and four more on either side along x, so cells 10 to 14 become
        // 6 to 18; along z the volume's own extent is used. This changes the live grid, so it must
        // come after the first search.
        for (var z = z0; z <= z1; z++)
            for (var x = x0 - 4; x <= x1 + 4; x++)
                grid.SetCell(x, z, NavGrid.NoArea);
        Assert.False(NavMesh.CalculatePath(inside, outside, NavGrid.AllAreas, new NavPath()));
    }

    [Fact]
    public void The_camera_rig_looks_down_at_the_ground_and_its_range_holds_the_sizes_the_game_zooms_to()
    {
        var rig = Entity.FindAll<VirtualCamera>().Single();
        // A forward Y below -0.5 means the camera is pitched down by more than 30 degrees.
        Assert.True(rig.Transform.Forward.Y < -0.5f);
        Assert.Equal(10f, rig.OrthographicSize);
        var camera = model.Roots.Single(r => r.Name == "CameraController").Find("CameraController")!;
        var size = (Vector2)camera.Get("CameraSize")!;
        // X is the smallest and Y the largest size, so the range must include everything from 10
        // to 15.
        Assert.True(size.X <= 10f && size.Y >= 15f, $"camera sizes {size}");
        // The dome's threshold is its display size minus its range; with 16 and 2 the camera would
        // have to reach at least 14.
        Assert.True(size.Y >= (float)camera.Get("domeDisplaySize")! - (float)camera.Get("domeDisplayRange")!, "the dome could never show");
        Assert.Equal(10f, (float)camera.Get("DefautSize")!);
    }

    [Fact]
    public void Every_room_controller_loads_a_model_for_each_of_its_equipment_at_every_level()
    {
        var game = Quorravendel.Interface;
        var rooms = game.GetSystem<RoomSystem>();
        var problems = new List<string>();
        foreach (var row in RoomTemplateData.Instance!.data)
        {
            var id = int.Parse(row.key, CultureInfo.InvariantCulture);
            var controller = RoomListController.GetRoom<BaseRoomController>(id)!;
            // A room that is not unlocked yet is built, unlocked and then initialised, in that
            // order, before its equipment is asked for. Rooms already unlocked are left as they
            // are.
            if (rooms.GetRoomState(id) != Game.Core.Constants.G.RoomState.Unlock)
            {
                rooms.BuildRoom(id);
                rooms.UnlockRoom(id);
                controller.Init();
            }
            foreach (var equip in row.Equipments.Split(','))
            {
                var equipRow = RoomEquipTemplateData.Instance!.Tem(equip)!;
                var equipId = int.Parse(equip, CultureInfo.InvariantCulture);
                // The highest level is the longer of the two price lists: three money entries and
                // two diamond entries give levels 1 to 3.
                var top = Math.Max(Entries(equipRow.LevelUpMoney), Entries(equipRow.LevelUpDiamond));
                for (var level = 1; level <= top; level++)
                {
                    // The level is stored before the event goes out, so that whoever handles the
                    // event reads the new level; the model is fetched last, to see the result.
                    rooms.SetRoomEquipLevel(id, equipId, level);
                    game.SendEvent(new RoomEquipUpgradeEvents { RoomId = id, EquipId = equipId });
                    var model = controller.GetEquipGo(equipId, -1);
                    if (model == null) problems.Add($"Room {row.key} equipment {equip} level {level}: no model");
                }
            }
        }
        // Errors the host collected also fail the test, even when a model was found. Only messages
        // about failed time synchronisation are let through.
        problems.AddRange(host.Errors.Where(e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Empty entries are dropped, so "100,200," counts as 2 and an empty cell as 0.
    /// </summary>
    private static int Entries(string cell) => cell.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;

    [Fact]
    public void The_room_controllers_hold_a_place_for_everything_they_hand_out()
    {
        var problems = new List<string>();
        void Need(bool ok, string what)
        {
            if (!ok) problems.Add(what);
        }
        // Counts the room's equipment of one type; an id listed twice counts twice, because each
        // listed piece needs its own place.
        int Of(RoomTemplate row, int type) =>
            row.Equipments.Split(',').Count(id => RoomEquipTemplateData.Instance!.Tem(id)!.Type == type);

        foreach (var row in RoomTemplateData.Instance!.data)
        {
            var room = RoomListController.GetRoom<BaseRoomController>(int.Parse(row.key, CultureInfo.InvariantCulture))!;
            if (room is ProjectRoomController theatre)
            {
                // Three pieces of type 1 and two of type 2 make five seats: exactly five work
                // positions, at least five beds, and as many lying places as beds.
                var seats = Of(row, 1) + Of(row, 2);
                Need(theatre.workPos.Length == seats, $"Room {row.key}: {theatre.workPos.Length} work positions for {seats} benches and consoles");
                Need(theatre.sleepMovePos.Length >= seats && theatre.sleepLiePos.Length == theatre.sleepMovePos.Length,
                    $"Room {row.key}: {theatre.sleepMovePos.Length} beds ({theatre.sleepLiePos.Length} lying places) for {seats} staff");
                // The search includes inactive objects because the barrier itself must be hidden.
                // A missing barrier ends the condition early and is reported instead of throwing.
                Need(theatre.barrier?.GetComponentInChildren<SkinnedMeshRenderer>(true) is not null && !theatre.barrier.ActiveSelf, $"Room {row.key}: no hidden barrier with a heap");
                Need(theatre.initCreatPos != null && theatre.roomRescuePos != null && theatre.poserIcon != null, $"Room {row.key}: no start, rescue or poster place");
                Need(theatre.signinPanel?.GetComponent<PointerTrigger>() is not null && theatre.levelUpPanel?.GetComponent<PointerTrigger>() is not null,
                    $"Room {row.key}: no clickable poster areas");
            }
            if (room is ToiletRoomController toilets)
            {
                Need(toilets.toiletPos.Length == Of(row, 6), $"Room {row.key}: {toilets.toiletPos.Length} toilet places for {Of(row, 6)} toilets");
                Need(toilets.waitToiletQueue?.head != null, $"Room {row.key}: no waiting line");
            }
        }
        var registry = RoomListController.Instance!;
        foreach (var place in new[] { registry.planeArrivePos, registry.leavePos, registry.waitLeavePlanePos, registry.bossSitPos, registry.signCameraPos })
            Need(place != null, "The registry lacks a shared place");
        Need(new[] { registry.roomPostFrameMat0, registry.roomPostFrameMat1, registry.roomPostFrameMat2 }.All(m => m is not null), "The registry lacks a poster material");
        // Asks the controller itself how many slots a room has, then demands a hidden heap and a
        // rescue position for each.
        for (var roomId = 104; roomId <= 108; roomId++)
            for (var slot = 0; slot < RoomListController.DistressSlotCount(roomId); slot++)
            {
                var sand = registry.GetSand(roomId, slot);
                Need(sand?.GetComponentInChildren<SkinnedMeshRenderer>(true) is not null && !sand.ActiveSelf, $"Room {roomId} slot {slot}: no hidden sand heap");
                Need(registry.GetRescuePos(roomId, slot) != null, $"Room {roomId} slot {slot}: no rescue position");
            }

        var greenhouse = ForcingHouseController.Instance!;
        Need(greenhouse.chunkData.Length >= 5, $"The greenhouse has {greenhouse.chunkData.Length} chunks for five theatre rooms");
        // The shelf is checked for null before it joins the gardens, so the check that all of them
        // are hidden can read it. The number of gardens is exact, not a minimum.
        foreach (var chunk in greenhouse.chunkData)
            Need(chunk.workPos.Length > 0 && chunk.waitWorkQueue?.head != null && chunk.garden.Length == 5 && chunk.shelf != null &&
                 chunk.garden.Append(chunk.shelf).All(p => !p.ActiveSelf), "A greenhouse chunk lacks positions, a line, five hidden gardens or a hidden shelf");
        Need(new[] { greenhouse.barrier1, greenhouse.barrier2 }.All(b => b?.GetComponentInChildren<SkinnedMeshRenderer>(true) is not null && !b.ActiveSelf),
            "The greenhouse lacks a hidden door barrier with a heap");
        Need(greenhouse.putDownPos != null && greenhouse.waitPos != null && greenhouse.roomRescuePos1 != null && greenhouse.roomRescuePos2 != null,
            "The greenhouse lacks its put-down, wait or rescue places");

        var oil = OilFieldRoomController.Instance!;
        Need(oil.workPos.Length > 0 && oil.bucket.Length == oil.workPos.Length, $"The oil field has {oil.bucket.Length} buckets for {oil.workPos.Length} positions");
        // The animator is searched for among inactive objects too, since the bucket must start
        // hidden, and it needs all four states.
        foreach (var bucket in oil.bucket)
            Need(!bucket.ActiveSelf && bucket.GetComponentInChildren<Animator>(true) is { } a && new[] { "fill1", "fill2", "fill3", "empty" }.All(a.HasState),
                $"{bucket.Name}: not a hidden bucket with the fill and empty states");
        Need(oil.putDownPos != null && oil.waitWorkQueue?.head != null, "The oil field lacks its put-down place or its line");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
