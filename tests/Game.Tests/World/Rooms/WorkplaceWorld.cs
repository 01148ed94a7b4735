using Game.World.Rooms;

namespace Game.Tests.World.Rooms;

/// <summary>Rooms with projects of every plant: project "N" grows or pumps plant N (1 to 3 liquids, 4 to 8 crops).</summary>
public abstract class WorkplaceWorld : RoomWorld
{
    protected WorkplaceWorld() =>
        Table("ProjectTemplateData", [.. Enumerable.Range(0, 9).Select(p => $$"""{"key":"{{p}}","LevelId":"1","WorkRoomId":1,"PlantId":{{p}}}""")]);

    /// <summary>A line under a parent, as the scene places one.</summary>
    protected static QueueObject Line(string name) => Node(name, null, System.Numerics.Vector3.Zero).AddComponent<QueueObject>();
}
