using System.Numerics;
using Game.Core.Constants;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// The navigation areas by index (an area's bit in a path mask is 2 to the power of its index, as the game's
/// navigation constants give them) and the node that carries the grid. Areas are baked in the order they were added:
/// a later rectangle overwrites an earlier one, and <see cref="None"/> cuts a hole (walls, furniture).
/// </summary>
public static class Nav
{
    public const int None = -1;
    public static readonly int Walkable = Index(G.NavLayerConst.Walkable);
    public static readonly int NotWalkable = Index(G.NavLayerConst.NotWalkable);
    public static readonly int Door1 = Index(G.NavLayerConst.Door1);
    public static readonly int Door2 = Index(G.NavLayerConst.Door2);
    public static readonly int BossRoom = Index(G.NavLayerConst.BossRoom);

    /// <summary>The area of a theatre room's own quarters (104 is Room1 ... 108 is Room5).</summary>
    public static int RoomArea(int key) => Index(RoomBit(key));

    public static int RoomBit(int key) => key switch
    {
        104 => G.NavLayerConst.Room1,
        105 => G.NavLayerConst.Room2,
        106 => G.NavLayerConst.Room3,
        107 => G.NavLayerConst.Room4,
        108 => G.NavLayerConst.Room5,
        _ => throw new ArgumentOutOfRangeException(nameof(key), $"{key} is no theatre room."),
    };

    private static int Index(int bit) => System.Numerics.BitOperations.Log2((uint)bit);

    public static void Rect(this SceneModel model, string name, float west, float east, float south, float north, int area) =>
        model.Areas.Add(new NavRect(name, west, east, south, north, area));

    /// <summary>A rectangle given by its centre and size in world x-z.</summary>
    public static void RectAround(this SceneModel model, string name, Vector3 centre, float width, float depth, int area) =>
        model.Rect(name, centre.X - width / 2, centre.X + width / 2, centre.Z - depth / 2, centre.Z + depth / 2, area);

    /// <summary>The "Navigation" root: a surface baking every area below it.</summary>
    public static Node Build(SceneModel model)
    {
        var root = new Node("Navigation");
        root.With("NavigationSurface").Set("CellSize", Plan.Cell).Set("SnapRadius", 1f);
        foreach (var a in model.Areas)
        {
            var n = root.Add(a.Name, new Vector3((a.West + a.East) / 2, a.Height, (a.South + a.North) / 2));
            n.With("NavArea").Set("Area", a.Area).Set("Size", new Vector2(a.East - a.West, a.North - a.South));
        }
        return root;
    }
}
