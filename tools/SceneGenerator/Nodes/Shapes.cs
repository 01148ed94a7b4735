using System.Numerics;
using Engine.Mathematics;

namespace SceneGenerator.Nodes;

/// <summary>
/// Drawn pieces: a node with a built-in mesh scaled to a size and a flat colour. Each piece is a leaf, so its scale
/// never reaches anything else. Static pieces of one colour share their surface settings, which is what lets the
/// drawing merge them per material.
/// </summary>
public static class Shapes
{
    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public static Node Box(this Node parent, string name, Vector3 centre, Vector3 size, Color color, Vector3 euler = default) =>
        Piece(parent, name, "Box", centre, size, color, euler);

    /// <summary>A box standing on <paramref name="floor"/> (its base centre).</summary>
    public static Node Block(this Node parent, string name, Vector3 floor, Vector3 size, Color color, Vector3 euler = default) =>
        Box(parent, name, floor + new Vector3(0, size.Y / 2, 0), size, color, euler);

    /// <summary>An upright cylinder standing on <paramref name="floor"/>.</summary>
    public static Node Cylinder(this Node parent, string name, Vector3 floor, float diameter, float height, Color color) =>
        Piece(parent, name, "Cylinder", floor + new Vector3(0, height / 2, 0), new Vector3(diameter, height / 2, diameter), color, default);

    /// <summary>A cylinder centred on <paramref name="centre"/>, turned by <paramref name="euler"/> (an axle, a pipe).</summary>
    public static Node Rod(this Node parent, string name, Vector3 centre, float diameter, float length, Color color, Vector3 euler) =>
        Piece(parent, name, "Cylinder", centre, new Vector3(diameter, length / 2, diameter), color, euler);

    public static Node Sphere(this Node parent, string name, Vector3 centre, Vector3 size, Color color, Vector3 euler = default) =>
        Piece(parent, name, "Sphere", centre, size, color, euler);

    /// <summary>A cone standing on <paramref name="floor"/>.</summary>
    public static Node Cone(this Node parent, string name, Vector3 floor, float diameter, float height, Color color, Vector3 euler = default) =>
        Piece(parent, name, "Cone", floor + new Vector3(0, height / 2, 0), new Vector3(diameter, height, diameter), color, euler);

    public static Node Capsule(this Node parent, string name, Vector3 centre, float diameter, float height, Color color, Vector3 euler = default) =>
        Piece(parent, name, "Capsule", centre, new Vector3(diameter, height / 2, diameter), color, euler);

    /// <summary>A flat quad in x-y facing -z, of width and height <paramref name="size"/>.</summary>
    public static Node Quad(this Node parent, string name, Vector3 centre, Vector2 size, Color color, Vector3 euler = default, bool unlit = false)
    {
        var n = Piece(parent, name, "Quad", centre, new Vector3(size.X, size.Y, 1), color, euler);
        if (unlit) n.Find("MeshRenderer")!.Set("Surface", Surface(color, unlit: true));
        return n;
    }

    /// <summary>A piece drawn with a skinned mesh, whose first blend shape sinks it onto its base (heaps, barriers).</summary>
    public static Node Heap(this Node parent, string name, Vector3 floor, Vector3 size, Color color, string primitive = "Sphere")
    {
        var n = parent.Add(name, floor + new Vector3(0, primitive == "Sphere" ? 0 : size.Y / 2, 0));
        n.Scale = primitive == "Sphere" ? size with { Y = size.Y * 2 } : size;
        n.With("SkinnedMeshRenderer")
            .Set("Primitive", new EnumName(primitive))
            .Set("HeightAtFullWeight", 0f)
            .Set("Surface", Surface(color));
        return n;
    }

    public static Data Surface(Color color, bool unlit = false)
    {
        var d = new Data().Set("Color", color);
        if (unlit) d.Set("Shading", new EnumName("Unlit"));
        if (color.A < 0.999f) d.Set("Transparent", true);
        return d;
    }

    private static Node Piece(Node parent, string name, string primitive, Vector3 centre, Vector3 scale, Color color, Vector3 euler)
    {
        var n = parent.Add(name, centre, euler);
        n.Scale = scale;
        n.With("MeshFilter").Set("Primitive", new EnumName(primitive));
        n.With("MeshRenderer").Set("Surface", Surface(color));
        return n;
    }
}
