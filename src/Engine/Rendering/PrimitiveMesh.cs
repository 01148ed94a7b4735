using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum PrimitiveType
{
    Box,
    Cylinder,
    Capsule,
    Sphere,
    Plane,
    Quad,
    Cone,
}

/// <summary>
/// The built-in meshes, centred on the origin: a unit box; a sphere of diameter 1; a cylinder and a capsule of height 2
/// and diameter 1; a cone of height 1 and base diameter 1; a 10 x 10 plane facing up; a unit quad in x-y facing -z.
/// Curved shapes use few segments for the low-poly look. Every triangle winds so that (b - a) x (c - a) points out of
/// the face, which the drawing relies on to leave out faces turned away from the camera.
/// </summary>
public static class PrimitiveMesh
{
    public const int Segments = 16;
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = [];

    static PrimitiveMesh() => Host.RegisterProcessReset(() => { lock (Shared) Shared.Clear(); });

    /// <summary>The shared mesh of a primitive; do not edit it (use <see cref="Create"/> for a mesh of your own).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var m)) Shared[type] = m = Create(type);
            return m;
        }
    }

    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Box: Box(b); break;
            case PrimitiveType.Sphere: Sphere(b, 0.5f, Segments, Segments / 2, 0); break;
            case PrimitiveType.Cylinder: Cylinder(b, 0.5f, 0.5f, -1f, 1f, caps: true); break;
            case PrimitiveType.Cone: Cylinder(b, 0.5f, 0f, -0.5f, 0.5f, caps: true); break;
            case PrimitiveType.Capsule: Capsule(b); break;
            case PrimitiveType.Plane: Plane(b); break;
            case PrimitiveType.Quad: Quad(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b.Build(type.ToString());
    }

    private static void Box(Builder b)
    {
        // Each face: normal, and two axes spanning it so that (u x v) = normal.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            b.QuadFace(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
    }

    private static void Plane(Builder b)
    {
        const int cells = 10;
        var start = b.Count;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                b.Vertex(new Vector3(5f - x, 0, 5f - z), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = start + z * (cells + 1) + x;
                b.Triangle(i, i + cells + 1, i + 1);
                b.Triangle(i + 1, i + cells + 1, i + cells + 2);
            }
    }

    private static void Quad(Builder b) =>
        b.QuadFace(new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), -Vector3.UnitZ);

    private static void Cylinder(Builder b, float r0, float r1, float y0, float y1, bool caps)
    {
        var slope = (r0 - r1) / (y1 - y0);
        var start = b.Count;
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + Vector3.UnitY * slope);
            var u = i / (float)Segments;
            b.Vertex(dir * r0 + Vector3.UnitY * y0, n, new Vector2(u, 0));
            b.Vertex(dir * r1 + Vector3.UnitY * y1, n, new Vector2(u, 1));
        }
        for (var i = 0; i < Segments; i++)
        {
            var k = start + i * 2;
            b.Triangle(k, k + 1, k + 2);
            b.Triangle(k + 2, k + 1, k + 3);
        }
        if (!caps) return;
        Disc(b, r0, y0, -Vector3.UnitY);
        if (r1 > 0) Disc(b, r1, y1, Vector3.UnitY);
    }

    private static void Disc(Builder b, float r, float y, Vector3 n)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var start = b.Count;
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            b.Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
        }
        // The ring runs from +x towards +z, which winds the fan towards -y; an upward disc takes it the other way.
        for (var i = 0; i < Segments; i++)
        {
            if (n.Y < 0) b.Triangle(centre, start + i, start + i + 1);
            else b.Triangle(centre, start + i + 1, start + i);
        }
    }

    /// <summary>A latitude-longitude sphere; <paramref name="stretch"/> pushes the upper half up and the lower half down (capsules).</summary>
    private static void Sphere(Builder b, float r, int segments, int rings, float stretch)
    {
        var start = b.Count;
        for (var ring = 0; ring <= rings; ring++)
        {
            var phi = MathF.PI * ring / rings;
            var y = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            var shift = y > 0 ? stretch : y < 0 ? -stretch : 0;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                b.Vertex(n * r + Vector3.UnitY * shift, n, new Vector2(i / (float)segments, 1 - ring / (float)rings));
            }
        }
        for (var ring = 0; ring < rings; ring++)
            for (var i = 0; i < segments; i++)
            {
                var k = start + ring * (segments + 1) + i;
                b.Triangle(k, k + 1, k + segments + 1);
                b.Triangle(k + 1, k + segments + 2, k + segments + 1);
            }
    }

    private static void Capsule(Builder b)
    {
        // Even ring count puts a ring on the equator, which splits into the two hemispheres joined by the side.
        Sphere(b, 0.5f, Segments, Segments / 2, 0.5f);
        Cylinder(b, 0.5f, 0.5f, -0.5f, 0.5f, caps: false);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) => indices.AddRange([a, b, c]);

        /// <summary>A flat face of four corners given counter-clockwise seen from the side the normal points to.</summary>
        public void QuadFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var i = Vertex(a, n, new Vector2(0, 0));
            Vertex(b, n, new Vector2(1, 0));
            Vertex(c, n, new Vector2(1, 1));
            Vertex(d, n, new Vector2(0, 1));
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = [.. positions], Normals = [.. normals], Uv = [.. uvs] };
            m.Triangles = [.. indices];
            m.RecalculateBounds();
            return m;
        }
    }
}
