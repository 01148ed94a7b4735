using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>What the builders of the game scene share while they work: the tables, the model they fill and the room registry node.</summary>
public sealed class SceneBuild(Tables tables)
{
    public Tables Tables { get; } = tables;

    public SceneModel Model { get; } = new();

    /// <summary>The room registry: its direct children are the room objects and nothing else.</summary>
    public Node RoomList { get; } = new("RoomList");

    /// <summary>Every spot a room controller or the registry takes, by the room it belongs to.</summary>
    public Dictionary<int, Rooms.RoomSlots> RoomSlots { get; } = [];

    /// <summary>The blueprints of scene furniture that the scene instantiates, by resource path (".blueprint" included).</summary>
    public SortedDictionary<string, Node> Blueprints { get; } = new(StringComparer.Ordinal);

    /// <summary>The resource path of a furniture blueprint, made on its first use.</summary>
    public string Blueprint(string path, Func<Node> make)
    {
        var file = path + ".blueprint";
        if (!Blueprints.ContainsKey(file)) Blueprints[file] = make();
        return file;
    }
}
