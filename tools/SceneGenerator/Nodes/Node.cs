using System.Numerics;
using Engine.Mathematics;

namespace SceneGenerator.Nodes;

/// <summary>
/// One entity of a tree the generator writes: its name, local transform, active flag, layer, components and children,
/// or an instance of a nested blueprint. References between nodes are kept as objects and turned into the file's paths
/// when the tree is written, so moving a node never leaves a stale path behind.
/// </summary>
public sealed class Node(string name)
{
    private readonly List<Node> children = [];

    public string Name { get; set; } = name;

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public Vector3 Position { get; set; }

    /// <summary>Local rotation as Euler degrees (the engine's order: z, then x, then y).</summary>
    public Vector3 Euler { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool Active { get; set; } = true;

    public int? Layer { get; set; }

    public string? Tag { get; set; }

    /// <summary>"RectTransform" for interface nodes; none for a plain transform.</summary>
    public string? TransformType { get; set; }

    /// <summary>Stored fields of the transform (a rect transform's anchors, pivot and size).</summary>
    public List<(string Name, object? Value)> TransformFields { get; } = [];

    public List<NodeComponent> Components { get; } = [];

    /// <summary>The resource path of a nested blueprint this node instantiates (its own children are not allowed then).</summary>
    public string? Blueprint { get; set; }

    /// <summary>Adds a child at a local position and rotation.</summary>
    public Node Add(string childName, Vector3 position = default, Vector3 euler = default)
    {
        var child = new Node(childName) { Position = position, Euler = euler };
        Attach(child);
        return child;
    }

    /// <summary>Adds a nested blueprint instance as a child.</summary>
    public Node AddInstance(string childName, string blueprintPath, Vector3 position = default, Vector3 euler = default)
    {
        var child = Add(childName, position, euler);
        child.Blueprint = blueprintPath;
        return child;
    }

    public Node Attach(Node child)
    {
        if (Blueprint is not null) throw new InvalidOperationException($"{Name} is a blueprint instance; it takes no children.");
        if (child.Parent is not null) throw new InvalidOperationException($"{child.Name} already has a parent.");
        child.Parent = this;
        children.Add(child);
        return child;
    }

    /// <summary>Adds a component; its fields are set on what it returns.</summary>
    public NodeComponent With(string type)
    {
        var c = new NodeComponent(type);
        Components.Add(c);
        return c;
    }

    public NodeComponent? Find(string type) => Components.Find(c => c.Type == type);

    public Node Inactive()
    {
        Active = false;
        return this;
    }

    public Node OnLayer(int layer)
    {
        Layer = layer;
        return this;
    }

    /// <summary>The child of that name; the tree must have it.</summary>
    public Node this[string childName] =>
        children.Find(c => c.Name == childName) ?? throw new KeyNotFoundException($"{HierarchyPath} has no child {childName}.");

    public string HierarchyPath => Parent is null ? Name : Parent.HierarchyPath + "/" + Name;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(Euler)) * Matrix4x4.CreateTranslation(Position);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 WorldPosition => Vector3.Transform(Vector3.Zero, WorldMatrix);

    public Quaternion WorldRotation
    {
        get
        {
            var q = MathUtil.FromEuler(Euler);
            return Parent is null ? q : Parent.WorldRotation * q;
        }
    }

    public Vector3 WorldForward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    /// <summary>The node and every node below it, parents before children.</summary>
    public IEnumerable<Node> DepthFirst()
    {
        yield return this;
        foreach (var c in children)
            foreach (var n in c.DepthFirst()) yield return n;
    }

    public bool IsInside(Node ancestor)
    {
        for (var n = this; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    public override string ToString() => HierarchyPath;
}
