using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;

namespace Foundation.Utilities;

/// <summary>
/// Helpers on scene objects (finding, instantiating, layers, shading, world bounds, collider merging) and on plain 2D
/// geometry and numbers. Main thread only.
/// </summary>
public static partial class EngineHelper
{
    /// <summary>The first direct child of <paramref name="parent"/> with that name, or null (also for no parent or an empty name).</summary>
    public static Entity? FindEntityByName(Entity? parent, string? name)
    {
        if (parent == null || string.IsNullOrEmpty(name)) return null;
        foreach (var child in parent.Transform.Children)
            if (child.Entity.Name == name) return child.Entity;
        return null;
    }

    /// <summary>A direct child of that name first; failing that, the same search inside each child in order.</summary>
    public static Entity? FindEntityByNameInAllChildren(Entity? parent, string? name)
    {
        if (parent == null) return null;
        if (FindEntityByName(parent, name) is { } direct) return direct;
        foreach (var child in parent.Transform.Children)
            if (FindEntityByNameInAllChildren(child.Entity, name) is { } deeper) return deeper;
        return null;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the descendant of that name, or null.</summary>
    public static T? FindComponent<T>(Entity? go, string name) where T : class => FindEntityByNameInAllChildren(go, name)?.GetComponent<T>();

    /// <summary>The blueprint at the resource path, instantiated; null when there is none.</summary>
    public static Entity? InstantiateBlueprint(string path) => InstantiateBlueprint(path, parent: null);

    public static Entity? InstantiateBlueprint(string path, Transform? parent) =>
        ResourceStore.Load<Blueprint>(path) is { } blueprint ? Instantiator.Instantiate(blueprint, parent) : null;

    public static Entity? InstantiateDump(string path, Transform? parent) => InstantiateBlueprint(path, parent);

    public static Entity? InstantiateBlueprint(string path, Vector3 position, Quaternion rotation, Transform? parent) =>
        ResourceStore.Load<Blueprint>(path) is { } blueprint ? Instantiator.Instantiate(blueprint, position, rotation, parent) : null;

    /// <summary>Puts <paramref name="child"/> under <paramref name="parent"/> at its origin with unit scale and no rotation.</summary>
    public static Entity AddChild(Entity parent, Entity child, bool layerFollowParent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(child);
        if (layerFollowParent) child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalPosition = Vector3.Zero;
        return child;
    }

    /// <summary>The mask of the named layers; an unknown name sets bit 31.</summary>
    public static int CalcLayer(params string[] layers)
    {
        var mask = 0;
        foreach (var name in layers) mask |= 1 << (LayerMask.NameToLayer(name) & 31);
        return mask;
    }

    /// <summary>Moves every renderer's entity in <paramref name="go"/> and its active children to the named layer.</summary>
    public static void SetAllRenderersLayer(Entity go, string layerName)
    {
        var layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error($"No layer is named \"{layerName}\".");
            return;
        }
        foreach (var renderer in go.GetComponentsInChildren<Renderer>()) renderer.Entity.Layer = layer;
    }

    /// <summary>Gives the material of <paramref name="go"/>'s renderer, and of every descendant's, the shading.</summary>
    public static void SetShader(Entity go, MaterialShading shader)
    {
        if (go.GetComponent<Renderer>() is { } renderer && renderer.SharedMaterial is not null) renderer.Material.Shading = shader;
        foreach (var child in go.Transform.Children) SetShader(child.Entity, shader);
    }

    /// <summary>
    /// The world box around the entity's mesh (or skinned mesh) and those of its children. An inactive entity gives an
    /// empty box, and an inactive child adds its empty box at the world origin.
    /// </summary>
    public static Bounds CalcEntityBoundsInWorld(Entity go)
    {
        if (!go.ActiveInHierarchy) return default;
        Bounds local;
        if (go.GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            mesh.RecalculateBounds();
            local = mesh.Bounds;
        }
        else if (go.GetComponent<SkinnedMeshRenderer>() is { SharedMesh: not null } skinned)
        {
            // Skinned meshes are drawn in their own entity's space, which stands for the root bone here.
            local = BoundsOf(skinned.GetDeformedVertices());
        }
        else
        {
            local = default;
        }
        var toWorld = go.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var world = Vector3.Transform(corner, toWorld);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        var bounds = Bounds.MinMax(min, max);
        foreach (var child in go.Transform.Children) bounds = bounds.Encapsulate(CalcEntityBoundsInWorld(child.Entity));
        return bounds;
    }

    /// <summary>
    /// Merges every mesh collider of <paramref name="target"/> and its active children into one new mesh collider on
    /// <paramref name="target"/>, in its local space, and removes the merged ones. The engine has no rigid bodies, so
    /// <paramref name="destroyRigidbody"/> finds nothing more to remove.
    /// </summary>
    public static MeshCollider CombineMeshCollidersToTarget(Entity target, bool destroyRigidbody)
    {
        var toTarget = target.Transform.WorldToLocalMatrix;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var collider in target.GetComponentsInChildren<MeshCollider>())
        {
            if (collider.SharedMesh is { } part)
            {
                var map = collider.Transform.LocalToWorldMatrix * toTarget;
                var start = vertices.Count;
                foreach (var v in part.Vertices) vertices.Add(Vector3.Transform(v, map));
                for (var i = 0; i < part.Vertices.Length; i++)
                {
                    normals.Add(i < part.Normals.Length ? SafeNormal(Vector3.TransformNormal(part.Normals[i], map)) : Vector3.UnitY);
                    uv.Add(i < part.Uv.Length ? part.Uv[i] : Vector2.Zero);
                }
                foreach (var t in part.Triangles) triangles.Add(start + t);
            }
            EngineObject.Destroy(collider);
        }
        var combined = new Mesh(target.Name + " (Combined)") { Vertices = [.. vertices] };
        combined.Normals = [.. normals];
        combined.Uv = [.. uv];
        combined.Triangles = [.. triangles];
        combined.RecalculateBounds();
        var merged = target.AddComponent<MeshCollider>();
        merged.SharedMesh = combined;
        return merged;
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;

    private static Bounds BoundsOf(Vector3[] points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.MinMax(min, max);
    }
}
