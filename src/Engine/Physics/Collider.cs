using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A shape in the world for ray casts and trigger volumes. Rules for subclasses:
/// - Work in the collider's local space (its transform's matrix, scale included); report distances in world units.
/// - A ray that starts inside a shape does not hit it.
/// - When you override OnEnable or OnDisable, call the base: they add and remove the collider from the physics world.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger volume reports what enters and leaves it instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>The shape's centre in local space.</summary>
    public Vector3 Center;

    public int Layer => Entity.Layer;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The nearest entry of the ray into the shape within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IntersectWorld(ray, out var distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>Whether a world point lies inside the shape (its surface counts).</summary>
    public bool ContainsPoint(Vector3 world) => Prepare().Contains(world);

    internal abstract bool IntersectWorld(Ray ray, out float distance, out Vector3 normal);

    /// <summary>The shape in a form that answers many point tests cheaply (one per trigger and frame).</summary>
    internal abstract ShapeProbe Prepare();

    protected override void OnEnable() => PhysicsWorld.Of(Host.Current).Add(this);

    protected override void OnDisable() => PhysicsWorld.Of(Host.Current).Remove(this);

    /// <summary>The ray in local space; the parameter along it stays the world distance because the map is affine.</summary>
    protected (Vector3 Origin, Vector3 Direction, Matrix4x4 LocalToWorld) ToLocal(Ray ray)
    {
        var toWorld = Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.Transform(ray.Origin + ray.Direction, toLocal) - o;
        return (o, d, toWorld);
    }

    /// <summary>A local normal as a world direction.</summary>
    protected static Vector3 NormalToWorld(Vector3 local, in Matrix4x4 localToWorld)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(inv));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : local;
    }

    /// <summary>Largest absolute scale over the given axes, for radii of round shapes.</summary>
    protected float ScaleOver(bool x, bool y, bool z)
    {
        var s = Transform.LossyScale;
        var m = 0f;
        if (x) m = MathF.Max(m, MathF.Abs(s.X));
        if (y) m = MathF.Max(m, MathF.Abs(s.Y));
        if (z) m = MathF.Max(m, MathF.Abs(s.Z));
        return m;
    }

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    internal static bool RaySphere(Ray ray, Vector3 centre, float radius, out float t)
    {
        t = 0;
        var oc = ray.Origin - centre;
        var b = Vector3.Dot(oc, ray.Direction);
        var c = oc.LengthSquared() - radius * radius;
        if (c <= 0) return false;
        var disc = b * b - c;
        if (disc < 0 || b > 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }
}

/// <summary>A shape prepared for point tests.</summary>
internal readonly struct ShapeProbe
{
    private readonly int kind;
    private readonly Matrix4x4 toLocal;
    private readonly Vector3 a;
    private readonly Vector3 b;
    private readonly float radius;
    private readonly Engine.Rendering.Mesh? mesh;

    private ShapeProbe(int kind, Matrix4x4 toLocal, Vector3 a, Vector3 b, float radius, Engine.Rendering.Mesh? mesh = null)
    {
        this.kind = kind;
        this.toLocal = toLocal;
        this.a = a;
        this.b = b;
        this.radius = radius;
        this.mesh = mesh;
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/> in local space.</summary>
    public static ShapeProbe Box(Matrix4x4 worldToLocal, Vector3 min, Vector3 max) => new(0, worldToLocal, min, max, 0);

    /// <summary>Points within <paramref name="radius"/> of the world segment from a to b (a sphere when a equals b).</summary>
    public static ShapeProbe Segment(Vector3 a, Vector3 b, float radius) => new(1, default, a, b, radius);

    /// <summary>The inside of a closed mesh in local space; no mesh contains nothing.</summary>
    public static ShapeProbe Surface(Matrix4x4 worldToLocal, Engine.Rendering.Mesh? mesh) => new(2, worldToLocal, default, default, 0, mesh);

    public bool Contains(Vector3 world)
    {
        if (kind == 0)
        {
            var p = Vector3.Transform(world, toLocal);
            return p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y && p.Z >= a.Z && p.Z <= b.Z;
        }
        if (kind == 2) return mesh is not null && MeshCollider.Encloses(mesh, Vector3.Transform(world, toLocal));
        return Vector3.DistanceSquared(world, ClosestOnSegment(a, b, world)) <= radius * radius;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len <= 0) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }
}
