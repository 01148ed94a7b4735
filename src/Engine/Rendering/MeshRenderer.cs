using Engine.Blueprints;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same entity draws.</summary>
public sealed class MeshFilter : Component
{
    private PrimitiveType? primitive;

    /// <summary>The (shared) mesh to draw.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Setting a primitive draws the shared built-in mesh of that kind.</summary>
    [SerializeField]
    public PrimitiveType? Primitive
    {
        get => primitive;
        set
        {
            primitive = value;
            Mesh = value is { } p ? PrimitiveMesh.Get(p) : null;
        }
    }
}

/// <summary>Draws the mesh of the entity's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => Entity.GetComponent<MeshFilter>()?.Mesh;

    /// <summary>An entity with a filter over a built-in mesh and a renderer with its own coloured material.</summary>
    public static MeshRenderer CreatePrimitive(PrimitiveType type, string? name = null, Transform? parent = null)
    {
        var e = new Entity(name ?? type.ToString());
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        e.AddComponent<MeshFilter>().Primitive = type;
        return e.AddComponent<MeshRenderer>();
    }
}
