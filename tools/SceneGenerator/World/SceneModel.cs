using System.Numerics;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// The named things of the game scene that the game's components take: every position a role walks to or stands at,
/// every waiting line, trigger volume and walkable area, and the walks between them that must connect. The builders
/// fill it while they make the nodes; the content tests check it against the written scene and its navigation grid.
/// </summary>
public sealed class SceneModel
{
    public Dictionary<string, Spot> Spots { get; } = new(StringComparer.Ordinal);

    public List<Line> Lines { get; } = [];

    public List<Volume> Volumes { get; } = [];

    public List<NavRect> Areas { get; } = [];

    public List<Walk> Walks { get; } = [];

    /// <summary>Counts that the tables demand of the scene, as (what, found, needed at least).</summary>
    public List<(string What, int Found, int Needed)> Counts { get; } = [];

    public Spot Spot(string key, Node node)
    {
        var s = new Spot(key, node);
        if (!Spots.TryAdd(key, s)) throw new InvalidOperationException($"Two spots are named {key}.");
        return s;
    }

    public Spot this[string key] => Spots.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"No spot {key}.");

    public void Need(string what, int found, int needed) => Counts.Add((what, found, needed));
}

/// <summary>A position with a facing that a role walks to, stands or lies at: a node of the scene.</summary>
public sealed record Spot(string Key, Node Node)
{
    public Vector3 Position => Node.WorldPosition;

    public Vector3 Forward => Node.WorldForward;
}

/// <summary>A waiting line: its head node, the spacing between members and the longest line it must hold.</summary>
public sealed record Line(string Key, Node Head, float Space, int Capacity)
{
    /// <summary>Where member <paramref name="index"/> stands: behind the head along its backward axis.</summary>
    public Vector3 Place(int index) => Head.WorldPosition - Head.WorldForward * (Space * index);
}

/// <summary>A trigger volume: a box collider on the node, of a kind ("AutoDoor", "ChangeHead", ...).</summary>
public sealed record Volume(string Key, string Kind, Node Node, Vector3 Size);

/// <summary>A rectangle of the navigation grid with one area index, centred on x-z, at a height.</summary>
public sealed record NavRect(string Name, float West, float East, float South, float North, int Area, float Height = 0f)
{
    public bool Contains(Vector3 p) => p.X >= West && p.X <= East && p.Z >= South && p.Z <= North;
}

/// <summary>A walk of a role's state: from one position to another over an area mask; it connects or must not.</summary>
public sealed record Walk(string What, string From, Vector3 FromPos, string To, Vector3 ToPos, int Mask, bool Connects = true);
