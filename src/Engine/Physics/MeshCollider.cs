using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A collider of a mesh's triangles, in the entity's local space. Rays hit the nearest triangle from either side;
/// a point counts as inside when a ray from it crosses the surface an odd number of times, which holds for closed
/// meshes.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose triangles collide (shared, not copied).</summary>
    public Mesh? SharedMesh { get; set; }

    internal override bool IntersectWorld(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var mesh = SharedMesh;
        if (mesh is null || mesh.Triangles.Length == 0) return false;
        var (o, d, toWorld) = ToLocal(ray);
        if (mesh.Bounds.IntersectRay(new Ray(o, d)) is null && !mesh.Bounds.Contains(o)) return false;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        for (var i = 0; i < tri.Length; i += 3)
        {
            if (!RayTriangle(o, d, v[tri[i]], v[tri[i + 1]], v[tri[i + 2]], out var t) || t >= best) continue;
            best = t;
            bestNormal = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        if (Vector3.Dot(bestNormal, d) > 0) bestNormal = -bestNormal;
        normal = NormalToWorld(bestNormal, toWorld);
        return true;
    }

    internal override ShapeProbe Prepare() => ShapeProbe.Surface(Transform.WorldToLocalMatrix, SharedMesh);

    /// <summary>Whether a local point lies inside the closed mesh (an odd number of crossings along +X).</summary>
    internal static bool Encloses(Mesh mesh, Vector3 p)
    {
        if (!mesh.Bounds.Contains(p)) return false;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        // A slightly skewed direction keeps the ray off shared edges of axis-aligned meshes.
        var dir = Vector3.Normalize(new Vector3(1f, 0.000123f, 0.000457f));
        var crossings = 0;
        for (var i = 0; i < tri.Length; i += 3)
            if (RayTriangle(p, dir, v[tri[i]], v[tri[i + 1]], v[tri[i + 2]], out _)) crossings++;
        return (crossings & 1) == 1;
    }

    /// <summary>Möller–Trumbore: the parameter along the ray of its crossing with the triangle, for either side.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0;
    }
}
