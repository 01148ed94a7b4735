using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Tests.Core.Systems;
using Game.UI;
using Game.World.Roles;
using Game.World.Rooms;
using TestSupport;

namespace Game.Tests.World.Rooms;

/// <summary>
/// Rooms on the shipped settings, tiny tables of their own and small scenes built in code: a registry whose children are room objects with an
/// "ActiveRoot/Equip" of equipment roots, lock parts and stand-in models ("Models/" + name + level, 0 to 6, each
/// with one child named after its blueprint). The
/// tables are read when the architecture is first used, so a test may rewrite a row before it touches the game.
/// The panels the rooms' clicks open are recorded in <see cref="Clicks"/>.
/// </summary>
public abstract class RoomWorld : EconomyFixture
{
    protected RoomWorld()
    {
        foreach (var settings in Directory.EnumerateFiles(Path.Combine(RepositoryPaths.Content, "Resources"), "*.json"))
            Host.WriteContent("Resources/" + Path.GetFileName(settings), File.ReadAllText(settings));
        Table("RoomTemplateData",
            """{"key":"101","Unlock":true,"RoomType":1,"Equipments":"1101,1102","ProgressId":"p1"}""",
            """{"key":"102","Unlock":true,"RoomType":2,"Equipments":"1301,1302,1303","ProgressId":"p1"}""",
            """{"key":"103","Unlock":true,"RoomType":4,"Equipments":"1201,1202,1203,1204,1205","ProgressId":"p1"}""",
            """{"key":"104","Unlock":true,"RoomType":3,"Equipments":"1041,1042,1043,1044,1045","SeatCount":5,"ProgressId":"p1"}""",
            """{"key":"105","UnlockTime":60,"UnlockRoomDemand":104,"UnlockRoomLevel":2,"RoomType":3,"Equipments":"1051","ProgressId":"p1"}""",
            """{"key":"106","UnlockTime":60,"UnlockRoomDemand":105,"RoomType":3,"Equipments":"1061","ProgressId":"p1"}""");
        Table("RoomEquipTemplateData",
            Equip(1101, 11, "BossTable", "5,10,16"),
            Equip(1102, 12, "BossCabinet", "8,16,26", unlock: false),
            Equip(1301, 9, "Generator"),
            Equip(1302, 10, "Battery"),
            Equip(1303, 10, "Battery", unlock: false),
            Equip(1201, 6, "Toilet"),
            Equip(1202, 6, "Toilet"),
            Equip(1203, 6, "Toilet"),
            Equip(1204, 7, "Washbasin"),
            Equip(1205, 8, "TrashCan"),
            Equip(1041, 1, "Bench", "2,3,5"),
            Equip(1042, 1, "Bench", "2,3,5"),
            Equip(1043, 1, "Bench", "2,3,5"),
            Equip(1044, 2, "Console", "3,5,8"),
            Equip(1045, 2, "Console", "3,5,8"),
            Equip(1051, 1, "Bench", "4,6"),
            Equip(1061, 1, "Bench", "6,10"));
        foreach (var model in new[] { "BossTable", "BossCabinet", "Generator", "Battery", "Toilet", "Washbasin", "TrashCan", "Bench", "Console" })
            for (var level = 0; level <= 6; level++)
                Host.WriteContent($"Resources/Models/{model}{level}.blueprint", $$"""{ "name": "{{model}}{{level}}", "children": [ { "name": "{{model}}{{level}}" } ] }""");
        Host.WriteContent("Resources/Particles/StartSmoke.blueprint", """{ "name": "StartSmoke" }""");
        Host.WriteContent("Resources/Particles/BuildSmoke.blueprint", """{ "name": "BuildSmoke" }""");

        RoomList = new Entity("RoomList");
        RoomList.SetActive(false);
        Registry = RoomList.AddComponent<RoomListController>();
        // The panels the clicks open, as bare blueprints of their classes under an interface root of their own.
        foreach (var panel in new[] { nameof(UIRoomPanel), nameof(UIBuildRoomPanel), nameof(UIProjectReContract), nameof(UIProjectUpgrade) })
            Host.WriteContent($"Resources/UI/Blueprint/{panel}.blueprint", $$"""{ "name": "{{panel}}", "components": [ { "type": "{{panel}}" } ] }""");
        var ui = new Entity(G.FixedObjectName.UIRootName, new RectTransform());
        new Entity(G.FixedObjectName.UIMarkName, new RectTransform()).Transform.SetParent(ui.Transform, worldPositionStays: false);
    }

    /// <summary>The registry's object; it wakes (and initialises its rooms) in <see cref="Wake"/>.</summary>
    protected Entity RoomList { get; }

    protected RoomListController Registry { get; }

    protected List<string> Clicks { get; } = [];

    /// <summary>A row of the equipment table: model "Models/" + name, one model for every level unless the flags say otherwise.</summary>
    protected static string Equip(int key, int type, string model, string earning = "1,2,3,4,5", bool unlock = true,
        bool updateModel = false, bool additional = false) =>
        $$"""{"key":"{{key}}","Unlock":{{Json(unlock)}},"Type":{{type}},"Model":"Models/{{model}}","Earning":"{{earning}}","Electric":"10,20,30","Progress":"1","UpdateModel":{{Json(updateModel)}},"IsAddtionModel":{{Json(additional)}}}""";

    /// <summary>
    /// A room object under the registry with the roots at these paths below "ActiveRoot/Equip" (a root with places has
    /// that many children, one per equipment of its type) and the four lock parts, each with a pointer trigger.
    /// </summary>
    protected T AddRoom<T>(int key, params (string Root, int Places)[] roots) where T : BaseRoomController
    {
        var room = Node($"Room{key}", RoomList.Transform, new Vector3((key - 100) * 10, 0, 0));
        var active = Node("ActiveRoot", room.Transform, Vector3.Zero);
        var equip = Node("Equip", active.Transform, Vector3.Zero);
        foreach (var (name, places) in roots)
        {
            var root = Node(name, equip.Transform, new Vector3(0, 0, 2));
            root.Transform.EulerAngles = new Vector3(0, 90, 0);
            for (var i = 0; i < places; i++) Node($"Place{i}", root.Transform, new Vector3(i, 0, 0));
        }
        var controller = room.AddComponent<T>();
        controller.curRoomKey = key;
        controller.activeRoot = active;
        controller.lockRoot = Node("LockRoot", room.Transform, Vector3.Zero);
        controller.lockTime = Node("LockTime", room.Transform, Vector3.Zero);
        controller.lockTip = Node("LockTip", room.Transform, Vector3.Zero);
        controller.lockMask = Node("LockMask", room.Transform, Vector3.Zero);
        return controller;
    }

    /// <summary>Wakes the registry: it registers and initialises its rooms.</summary>
    protected void Wake() => RoomList.SetActive(true);

    /// <summary>An entity with a pointer trigger at a local position.</summary>
    protected static Entity Node(string name, Transform? parent, Vector3 local)
    {
        var e = new Entity(name);
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        e.Transform.LocalPosition = local;
        e.AddComponent<PointerTrigger>();
        return e;
    }

    /// <summary>
    /// Taps an object as the world pointer would after a press and release on it; the panel it opened is recorded in
    /// <see cref="Clicks"/> and closed again.
    /// </summary>
    protected void Click(Entity entity)
    {
        entity.GetComponent<PointerTrigger>()!.OnPointerEvent(EventTriggerType.PointerClick, new PointerEventData());
        var ui = Architecture.GetSystem<UISystem>();
        var opened = new List<BasePanel>();
        if (ui.GetPanel<UIRoomPanel>() is { } room)
        {
            Clicks.Add($"room panel {room.PanelRoomData.roomId} {room.PanelRoomData.equipmentId}");
            opened.Add(room);
        }
        if (ui.GetPanel<UIBuildRoomPanel>() is { } build)
        {
            Clicks.Add($"build panel {build.roomId}");
            opened.Add(build);
        }
        if (ui.GetPanel<UIProjectReContract>() is { } renew)
        {
            Clicks.Add($"re-contract {renew.curRoomId}");
            opened.Add(renew);
        }
        if (ui.GetPanel<UIProjectUpgrade>() is { } upgrade)
        {
            Clicks.Add($"upgrade {upgrade.projectId}");
            opened.Add(upgrade);
        }
        foreach (var panel in opened) ui.ClosePanel(panel, null);
    }

    /// <summary>Sets an equipment's level as an upgrade does and tells the rooms.</summary>
    protected static void Upgrade(int roomId, int equipId, int level)
    {
        Rooms.SetRoomEquipLevel(roomId, equipId, level);
        Architecture.SendEvent(new RoomEquipUpgradeEvents { RoomId = roomId, EquipId = equipId });
    }

    /// <summary>A staff member with no model, for the hand-outs.</summary>
    protected static Staff Role(int uid, int roomId = 104)
    {
        var role = new Entity($"role{uid}").AddComponent<Staff>();
        role.RoleData = new StaffData { Uid = uid, RoomId = roomId };
        return role;
    }

    /// <summary>The names of a transform's children in order.</summary>
    protected static string[] ChildNames(Transform t) => [.. t.Children.Select(c => c.Entity.Name)];

    private static string Json(bool b) => b ? "true" : "false";
}
